/*
 * Assembles the level template as one tree of scene objects under the holder it is given, and
 * returns the LevelData on its root. Build calls the part builders in turn; the saw, table and
 * truck builders each make their objects first and only then add the main game component, whose
 * Configure call takes the finished pieces. Positions come from LineLayout and collision layers
 * from ProductionPhysics. SkinTemplates draws the default looks on child objects, so colliders and
 * moving parts stay here, apart from what is seen.
 */
using System.Numerics;
using Kelvane.Drovanel.Components.BonusLevel;
using Kelvane.Drovanel.Components.Saw;
using Kelvane.Drovanel.Components.Table;
using Kelvane.Drovanel.Components.Truck;
using Kelvane.Drovanel.DataContainers;
using Kelvane.Drovanel.Skins;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;
using Sawmill.Engine.Meshes;
using Sawmill.Engine.Particles;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.Tweening;
using static Kelvane.Drovanel.Content.ContentKit;

namespace Kelvane.Drovanel.Content;

/// <summary>
/// The level: the saw on its carriage, the table with its walls, the truck under the table's near end, their surroundings,
/// the light and the camera that frames them in the portrait window. The saw comes first, so that the world knows
/// it before the truck looks for it.
/// </summary>
internal static class LevelTemplate
{
    public const int CameraPriority = 10;

    /// <summary>Canvas units of the production HUD's rows over the view: the counters and level bar, the shop.</summary>
    public const float HudRowsHeight = 640f;

    /// <summary>Blade sizes of the saw levels 1 to 5; every later level keeps the last blade.</summary>
    public static readonly float[] BladeScales = [2.6f, 2.8f, 3.0f, 3.2f, 3.4f];

    /// <summary>
    /// Matched to BladeScales by index. BuildSaw loops over BladeScales, so a sixth scale without a
    /// sixth entry here throws while the level is being built.
    /// </summary>
    private static readonly (int Teeth, uint Hub)[] s_blades = [(24, 0x9A6B3F), (28, 0xB0B8C0), (32, 0xC9A227), (36, 0x3F8FD0), (40, 0xD04848)];

    /// <summary>
    /// ProductionContent.Build walks this same array to make the bonus logs, so a city added here
    /// also needs a log from TimberTemplates.BuildBonus.
    /// </summary>
    public static readonly CityType[] CityOrder =
    [
        CityType.Gold, CityType.Fruit, CityType.Sushi, CityType.Gem,
        CityType.Pencil, CityType.Minecraft, CityType.Marshmallow, CityType.Candy,
    ];

    public static LevelData Build(Transform holder)
    {
        var root = Prototype("Level", holder);
        var level = root.AddComponent<LevelData>();
        level.SetCityTypesOrder(CityOrder);
        BuildSaw(root);
        BuildTable(root);
        BuildTruck(root);
        Child("BonusLevel", root).AddComponent<CBonusLevel>();
        BuildScenery(root);
        return level;
    }

    private static void BuildSaw(SceneObject level)
    {
        var saw = Child("Saw", level, new Vector3(LineLayout.SawX, LineLayout.SawY, LineLayout.SawStartZ));
        var blade = Child("Blade", saw);
        // Tinted by the overheat: white leaves the steel as it is.
        var steel = new Material("Saw blade", Color.FromHex(0xC7CDD3)) { EmissionMode = EmissionMode.Tint, EmissionColor = Color.White };
        steel.SetFloat(Material.FlatRimLightAlignProperty, 0.5f);
        steel.SetFloat(Material.FlatRimSizeProperty, 0f);
        var models = new SceneObject[BladeScales.Length];
        for (var i = 0; i < models.Length; i++)
        {
            var model = Child($"Blade {i + 1}", blade);
            // The disc is drawn 0.5 from centre to tooth tip, so the scale is the blade's
            // diameter: 2.6 gives a radius of 1.3, which from SawY 1.3 just reaches the table top
            // at 0, and 3.4 gives 1.7, which dips 0.4 below it.
            model.Transform.LocalScale = new Vector3(BladeScales[i]);
            var teeth = s_blades[i].Teeth;
            // The discs share one steel material, the same one handed to the effect mediator
            // below, so a tint set on it shows whichever blade is active.
            Solid("Disc", model, MeshBuilder.PrismX(Star(teeth, 0.5f, 0.45f), 0.03f), steel);
            Solid("Hub", model, MeshBuilder.CylinderX(0.11f, 0.05f, 16), Flat("Hub", s_blades[i].Hub));
            Solid("Spoke", model, MeshBuilder.PrismX(Polygon(3, 0.3f), 0.035f), Flat("Blade face", 0x8D959E));
            model.SetActive(false);
            models[i] = model;
        }

        var housing = Flat("Saw housing", 0xE8792B);
        Solid("Guard", saw, MeshBuilder.Box(new Vector3(0.5f, 0.5f, 1.6f)), housing, new Vector3(0.35f, 1.65f, 0f));
        Solid("Arm", saw, MeshBuilder.Box(new Vector3(0.3f, 1.2f, 0.3f)), housing, new Vector3(0.35f, 2.4f, 0f));
        Solid("Carriage", saw, MeshBuilder.Box(new Vector3(0.9f, 0.35f, 1.1f)), Flat("Carriage", 0x59606A), new Vector3(0.35f, 3.1f, 0f));
        Solid("Motor", saw, MeshBuilder.CylinderX(0.35f, 0.7f, 16), Flat("Motor", 0x3A3F46), new Vector3(0.65f, 0f, 0f));

        var trail = Particles("Acceleration trail", saw, Vector3.Zero, p =>
        {
            p.Axis = EmitAxis.Up;
            p.ConeAngle = 80f;
            p.EmissionRate = 60f;
            p.StartLifetime = new FloatRange(0.2f, 0.4f);
            p.StartSpeed = new FloatRange(0.5f, 1.5f);
            p.StartSize = new FloatRange(0.08f, 0.14f);
            p.StartColor = Color.FromHex(0xBFE9FF);
            p.EndColor = Color.FromHex(0x4FA3FF).WithAlpha(0f);
        }).SceneObject;
        trail.SetActive(false);
        // Sits on the camera's side of the blade. Its front face at x -0.06 lies ahead of the
        // thickest disc, which reaches 0.03 × 3.4 / 2 = 0.051, and its radius of 1.75 leaves a
        // thin rim around the largest blade's 1.7.
        var boost = Solid("Speed boost", saw, MeshBuilder.CylinderX(1.75f, 0.02f, 32), Flat("Boost glow", 0x2B6BFF, 0x2B6BFF), new Vector3(-0.05f, 0f, 0f)).SceneObject;
        var upgrade = Particles("Upgrade burst", saw, Vector3.Zero, p =>
        {
            p.Looping = false;
            p.PlayOnEnable = false;
            p.EmissionRate = 0f;
            p.Duration = 0.2f;
            // With an emission rate of 0 this burst is the only source of particles. MaxParticles
            // equals its count, so raise both together or the burst is cut short. PlayOnEnable is
            // off, so it has to be played explicitly.
            p.Bursts = [new ParticleBurst(0f, 80)];
            p.MaxParticles = 80;
            p.ConeAngle = 180f;
            p.StartLifetime = new FloatRange(0.5f, 0.9f);
            p.StartSpeed = new FloatRange(2f, 4f);
            p.StartSize = new FloatRange(0.08f, 0.16f);
            p.StartColor = Color.FromHex(0xFFE066);
            p.EndColor = Color.FromHex(0xFF9F1C).WithAlpha(0f);
        });
        var overheat = saw.AddComponent<SawOverheatTypeObjects>();
        // The stages differ in colour and rate only. At a mean lifetime of 0.85 seconds, rates of
        // 12, 30 and 70 keep roughly 10, 26 and 60 particles in the air.
        overheat.Set(
            (OverheatType.Easy, Overheat("Overheat easy", saw, 0xB0B0B0, 0x606060, 12f)),
            (OverheatType.Normal, Overheat("Overheat normal", saw, 0xFFB347, 0xFF5E00, 30f)),
            (OverheatType.Hard, Overheat("Overheat hard", saw, 0xFF3B1F, 0x7A0000, 70f)));

        var modelMediator = saw.AddComponent<CSawModelMediator>();
        modelMediator.SetModels(models);
        var effects = saw.AddComponent<CSawEffectMediator>();
        effects.Configure(trail, boost, upgrade, overheat, steel);
        // Fast, then slow: the first 0.6 of the input covers 0.9 of the way, the rest only 0.1. An
        // input of 0.3 gives 0.45 and 0.8 gives 0.95.
        var pushCurve = EaseCurve.Linear(new Vector2(0f, 0f), new Vector2(0.6f, 0.9f), new Vector2(1f, 1f));
        saw.AddComponent<CSaw>().Configure(blade.Transform, modelMediator, effects, pushCurve, baseSpeed: 2.5f);
    }

    private static SceneObject Overheat(string name, SceneObject saw, uint start, uint end, float rate)
    {
        var effect = Particles(name, saw, new Vector3(0f, 0.4f, 0f), p =>
        {
            p.EmissionRate = rate;
            p.ConeAngle = 35f;
            p.StartLifetime = new FloatRange(0.6f, 1.1f);
            p.StartSpeed = new FloatRange(0.8f, 1.8f);
            p.StartSize = new FloatRange(0.12f, 0.26f);
            p.StartColor = Color.FromHex(start);
            p.EndColor = Color.FromHex(end).WithAlpha(0f);
            p.EndSizeMultiplier = 1.8f;
        }).SceneObject;
        effect.SetActive(false);
        return effect;
    }

    private static void BuildTable(SceneObject level)
    {
        var table = Child("Table", level);
        var layer = ProductionPhysics.Table;
        var length = LineLayout.TableEndX - LineLayout.TableStartX;
        var centreX = (LineLayout.TableStartX + LineLayout.TableEndX) * 0.5f;
        var width = LineLayout.TableHalfWidth * 2f;
        // The box is placed by its centre, so half its 0.4 thickness is taken off to bring the
        // upper face exactly to TableTopY.
        ColliderBox("Top", table, new Vector3(length, 0.4f, width), new Vector3(centreX, LineLayout.TableTopY - 0.2f, 0f), layer);
        // The walls' inner faces fall at z ±10, the edge of the top, and they start 0.2 below its
        // surface, so no gap opens along the seam.
        foreach (var side in new[] { -1f, 1f })
            ColliderBox("Wall", table, new Vector3(length, 1.6f, 0.3f), new Vector3(centreX, LineLayout.TableTopY + 0.6f, side * (LineLayout.TableHalfWidth + 0.15f)), layer);
        SkinTemplates.Table(SkinElementType.None, Child("Table skin", table));
        table.AddComponent<CSkinTable>();

        var logs = Child("Logs", table);
        var create = Child("Create point", table, LineLayout.CreatePoint);
        table.AddComponent<CTable>().Configure(logs.Transform, create.Transform);
    }

    private static void BuildTruck(SceneObject level)
    {
        var truck = Child("Truck", level, new Vector3(LineLayout.TruckX, LineLayout.TruckBedY, 0f));
        var body = Child("Base", truck);
        // Kinematic, so the body goes where it is moved and neither gravity nor the pieces landing
        // on it push it.
        Body(body, kinematic: true);
        var layer = ProductionPhysics.Truck;
        var halfLength = LineLayout.TruckBedLength * 0.5f;
        ColliderBox("Bed", body, new Vector3(LineLayout.TruckBedWidth, 0.3f, LineLayout.TruckBedLength), Vector3.Zero, layer);
        foreach (var side in new[] { -1f, 1f })
            ColliderBox("Tailboard", body, new Vector3(LineLayout.TruckBedWidth, 1.2f, 0.25f), new Vector3(0f, 0.6f, side * (halfLength - 0.12f)), layer);
        // The look rides on the moving body with the colliders.
        SkinTemplates.Truck(SkinElementType.None, Child("Truck skin", body));
        body.AddComponent<CSkinTruck>();
        // Both end points hang on the truck, not on the body. Under the body they would travel
        // with it and the drive would never reach them.
        var to = Child("To", truck, LineLayout.TruckTo);
        var from = Child("From", truck, LineLayout.TruckFrom);
        truck.AddComponent<CTruck>().Configure(body.Transform, to.Transform, from.Transform);
    }

    private static void BuildScenery(SceneObject level)
    {
        var environment = Child("Environment", level);
        SkinTemplates.Environment(SkinElementType.None, Child("Environment skin", environment));
        environment.AddComponent<CSkinEnvironment>();

        var sun = Child("Sun", level).AddComponent<DirectionalLight>();
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Intensity = 0.95f;
        // The light falls toward positive x, away from the camera, so the faces turned to the
        // camera are lit.
        sun.Transform.Rotation = LookRotation(new Vector3(0.35f, -1f, -0.45f), Vector3.UnitY);

        var camera = Child("Camera", level).AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.ClearColor = Color.FromHex(0xBCD8EC);
        camera.Priority = CameraPriority;
        var fit = camera.SceneObject.AddComponent<WideWindowFieldOfView>();
        // Copied once, so the camera's field of view must be set before this line; a later change
        // to it does not reach the portrait value.
        fit.PortraitFieldOfView = camera.FieldOfView;
        fit.RowsHeight = HudRowsHeight;
        fit.Frame = Sawmill.Game.Content.HudTemplates.Frame;
        // From above and from the truck's side, so that the blade's face and the logs' cut ends show; far enough
        // back that the whole sweep stays between the level bar and the shop panel.
        var target = new Vector3(0.2f, -1f, 0.3f);
        var eye = target + new Vector3(-19.3f, 29.2f, 0f);
        // The look direction has no z part, so taking -Z as up puts it straight up the window: the
        // saw starts near the top, the truck drives off past the top, and x grows to the right.
        camera.Transform.SetPositionAndRotation(eye, LookRotation(target - eye, -Vector3.UnitZ));
    }
}
