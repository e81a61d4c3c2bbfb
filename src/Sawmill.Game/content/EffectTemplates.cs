/*
 * Builds the inactive particle templates for cutting, merging and building, and hands their root
 * transforms to a SpawnEffect. Build is the entry point: it names, colours and sizes each effect,
 * and Sawdust or Puff turns those numbers into a root under the given holder. Both pass through
 * Burst, which sets what the effects share and then lets the caller's callback shape the motion.
 * The roots stay inactive, so a burst set to play on enable waits until a copy is switched on.
 */
using System.Numerics;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Factory;
using Sawmill.Engine;
using Sawmill.Engine.Particles;
using static Kelvane.Drovanel.Content.ContentKit;

namespace Kelvane.Drovanel.Content;

/// <summary>
/// The production line's pooled effects, each a one-shot particle burst: sawdust in three strengths sprayed up and
/// ahead of the blade, a coloured spray per city and a golden one for the doubled income, and round puffs for a
/// merged log and a finished building.
/// </summary>
internal static class EffectTemplates
{
    // Sawdust leans towards the blade's travel.
    private static readonly Quaternion s_spray = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * MathF.PI / 180f);

    /// <summary>
    /// Start and end colours as 0xRRGGBB. Build makes one spray per entry, so a city left out of
    /// this table gets no bonus effect from here.
    /// </summary>
    private static readonly Dictionary<CityType, (uint Start, uint End)> s_cityColours = new()
    {
        [CityType.Gold] = (0xFFD23F, 0xC98A00),
        [CityType.Fruit] = (0xFF5E5B, 0x7BC950),
        [CityType.Sushi] = (0xFFFFFF, 0xFF8C69),
        [CityType.Gem] = (0x7DF9FF, 0x3A5BFF),
        [CityType.Pencil] = (0xFFC94A, 0x4A4A4A),
        [CityType.Minecraft] = (0x6ABE30, 0x7A4B2A),
        [CityType.Marshmallow] = (0xFFE4F2, 0xFFB3D9),
        [CityType.Candy] = (0xFF4FB8, 0x8A2BE2),
    };

    public static SpawnEffect Build(Transform holder)
    {
        var effects = new SpawnEffect();
        effects.SetCommonEffects(
            merge: Puff("Merge effect", holder, 0xFFF3D6, 0xC8A27A, count: 40, size: 0.22f),
            easyCutting: Sawdust("Easy cutting effect", holder, 0xF2D7A6, 0xC79A5B, count: 10, speed: 2f),
            normalCutting: Sawdust("Normal cutting effect", holder, 0xE8C48A, 0xB07D3E, count: 22, speed: 3f),
            hardCutting: Sawdust("Hard cutting effect", holder, 0xD9A55E, 0x7A4B1E, count: 40, speed: 4f),
            rewardCutting: Sawdust("Reward cutting effect", holder, 0xFFE066, 0x3FCF5E, count: 30, speed: 3.5f),
            building: Puff("Building effect", holder, 0xE6E6E6, 0x8C8C8C, count: 60, size: 0.35f));
        foreach (var (city, colours) in s_cityColours)
            effects.SetBonusCuttingEffect(city, Sawdust($"{city} cutting effect", holder, colours.Start, colours.End, count: 30, speed: 3.5f));
        return effects;
    }

    /// <summary>
    /// Speed is the upper bound and half of it the lower: the hard cut's 4 gives 2 to 4. The root's
    /// 30 degree turn about X carries local up to about (0, 0.87, 0.5), which tips the spray
    /// towards +Z.
    /// </summary>
    private static Transform Sawdust(string name, Transform holder, uint start, uint end, int count, float speed)
    {
        var root = Prototype(name, holder);
        root.Transform.LocalRotation = s_spray;
        Burst(root, start, end, count, p =>
        {
            p.ConeAngle = 40f;
            p.StartSpeed = new FloatRange(0.5f * speed, speed);
            p.StartSize = new FloatRange(0.05f, 0.12f);
            p.StartLifetime = new FloatRange(0.5f, 1.0f);
            p.GravityModifier = 1f;
        });
        return root.Transform;
    }

    /// <summary>
    /// The 180 degree cone favours no direction, so the root needs no turn. A size of 0.22 starts
    /// particles between 0.11 and 0.22.
    /// </summary>
    private static Transform Puff(string name, Transform holder, uint start, uint end, int count, float size)
    {
        var root = Prototype(name, holder);
        Burst(root, start, end, count, p =>
        {
            p.ConeAngle = 180f;
            p.StartSpeed = new FloatRange(1f, 2.5f);
            p.StartSize = new FloatRange(0.5f * size, size);
            p.StartLifetime = new FloatRange(0.4f, 0.8f);
            p.EndSizeMultiplier = 2f;
        });
        return root.Transform;
    }

    private static void Burst(SceneObject root, uint start, uint end, int count, Action<ParticleSystem> shape)
    {
        var system = root.AddComponent<ParticleSystem>();
        system.Looping = false;
        system.PlayOnEnable = true;
        system.EmissionRate = 0f;
        system.Duration = 0.1f;
        // With the emission rate at zero, this burst at time 0 is the only source of particles, so
        // the same count also serves as the cap.
        system.Bursts = [new ParticleBurst(0f, count)];
        system.MaxParticles = count;
        system.StartColor = Color.FromHex(start);
        // Zero alpha at the end lets particles fade out instead of vanishing abruptly.
        system.EndColor = Color.FromHex(end).WithAlpha(0f);
        // Runs last, so a callback can override the shared settings above.
        shape(system);
    }
}
