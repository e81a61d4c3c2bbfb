using System.Numerics;
using Kelvane.Drovanel.Utils.Interfaces;
using Sawmill.Engine;
using Sawmill.Engine.Physics;
using Sawmill.Engine.Slicing;

namespace Kelvane.Drovanel.Components.Timber;

/// <summary>
/// The cuttable mesh of a log. A cut leaves the piece beyond the plane on this object, renamed "Part", and puts the
/// rest on a new copy beside it, named "Mesh", which becomes the log's mesh for the next cut.
/// </summary>
public sealed class SliceObject : Sliceable, IGameObject
{
    public const string PieceName = "Part";
    public const string RestName = "Mesh";

    public SceneObject GameObject => SceneObject;

    // The colliders are cut with the meshes, so each side keeps its own body.
    protected override SliceRequest PrepareData(Plane worldPlane) =>
        new(worldPlane, SceneObject.GetComponentsInChildren<Collider>(includeInactive: true));

    protected override (SceneObject Negative, SceneObject Positive) GetNewObjects()
    {
        var rest = SceneObject.Instantiate(SceneObject, Transform.Parent, worldPositionStays: true);
        rest.Transform.SetLocalPositionAndRotation(Transform.LocalPosition, Transform.LocalRotation);
        rest.Transform.LocalScale = Transform.LocalScale;
        SceneObject.Name = PieceName;
        rest.Name = RestName;
        return (SceneObject, rest);
    }
}
