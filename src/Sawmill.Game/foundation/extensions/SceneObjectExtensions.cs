using System.Text;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.UI;

namespace Kelvane.Modules.Utilities.Extensions;

/// <summary>Cloning under a parent, walks over children, component look-ups and material clean-up of scene objects.</summary>
public static class SceneObjectExtensions
{
    public const string NullTransformError = "Target transrom is null";

    /// <summary>
    /// Clones <paramref name="template"/>, activates the clone (an inactive template too), attaches it under
    /// <paramref name="parent"/> with an identity local transform and, when asked, copies the template's rect offsets.
    /// </summary>
    public static SceneObject InstantiateInParent(this SceneObject template, Transform parent, bool saveOffests = false)
    {
        var clone = SceneObject.Instantiate(template);
        clone.SetActive(true);
        clone.Transform.InitializeParent(parent);
        if (saveOffests && template.Transform is RectTransform source && clone.Transform is RectTransform target)
        {
            target.OffsetMin = source.OffsetMin;
            target.OffsetMax = source.OffsetMax;
        }
        return clone;
    }

    public static SceneObject InstantiateInParent(this SceneObject template, SceneObject parent, bool saveOffests = false) =>
        template.InstantiateInParent(parent.Transform, saveOffests);

    /// <summary>As the untyped form; the clone's <typeparamref name="T"/>, or null when it has none.</summary>
    public static T? InstantiateInParent<T>(this SceneObject template, Transform parent, bool saveOffests = false) where T : class =>
        template.InstantiateInParent(parent, saveOffests).GetComponent<T>();

    public static T? InstantiateInParent<T>(this SceneObject template, SceneObject parent, bool saveOffests = false) where T : class =>
        template.InstantiateInParent(parent.Transform, saveOffests).GetComponent<T>();

    /// <summary>Attaches under <paramref name="parent"/>, then resets the local rotation, position and scale.</summary>
    public static void InitializeParent(this Transform transform, Transform parent)
    {
        transform.SetParent(parent, worldPositionStays: false);
        transform.LocalRotation = System.Numerics.Quaternion.Identity;
        transform.LocalPosition = System.Numerics.Vector3.Zero;
        transform.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>
    /// Visits the direct children from the last index down, so an action that detaches or destroys the visited child
    /// leaves the rest of the walk intact; each live child that passes <paramref name="predicate"/> gets the action.
    /// </summary>
    public static void GetChildren(this Transform? transform, Func<SceneObject, bool> predicate, Action<SceneObject> action)
    {
        if (!Component.Alive(transform)) return;
        for (var i = transform!.ChildCount - 1; i >= 0; i--)
        {
            if (i >= transform.ChildCount) continue;
            var child = transform.GetChild(i);
            if (!Component.Alive(child) || !SceneObject.Alive(child.SceneObject)) continue;
            if (predicate(child.SceneObject)) action(child.SceneObject);
        }
    }

    /// <summary>As the untyped walk, over the children whose object carries a <typeparamref name="T"/> that passes the predicate.</summary>
    public static void GetChildren<T>(this Transform transform, Func<T, bool> predicate, Action<T> action) where T : class
    {
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            if (i >= transform.ChildCount) continue;
            if (transform.GetChild(i).SceneObject.GetComponent<T>() is { } component && predicate(component)) action(component);
        }
    }

    /// <summary>Detaches each child that passes the predicate and destroys it at the end of the frame.</summary>
    public static void RemoveAllChildren(this Transform transform, Func<SceneObject, bool> predicate) =>
        transform.GetChildren(predicate, static child =>
        {
            child.Transform.SetParent(null);
            SceneObject.Destroy(child);
        });

    public static void RemoveAllChildren(this Transform transform) => transform.RemoveAllChildren(static _ => true);

    /// <summary>The names from the root down to the object joined by <paramref name="separator"/>: "A->B->C".</summary>
    public static string? GetFullHierarchyName(this Transform? objTransform, string separator = "->")
    {
        if (!Component.Alive(objTransform))
        {
            KvxLog.LogError(NullTransformError);
            return null;
        }
        var ancestors = new List<string>();
        for (var parent = objTransform!.Parent; parent != null; parent = parent.Parent) ancestors.Add(parent.Name);
        ancestors.Reverse();
        var name = new StringBuilder();
        foreach (var ancestor in ancestors) name.Append(ancestor).Append(separator);
        return name.Append(objTransform.Name).ToString();
    }

    public static RectTransform? RectTransform(this SceneObject obj) => obj.Transform as RectTransform;

    /// <summary>The object's <typeparamref name="T"/>, added first when it has none.</summary>
    public static T EnsureComponent<T>(this SceneObject obj) where T : Component, new() => obj.GetComponent<T>() ?? obj.AddComponent<T>();

    public static SceneObject CreateEmptyChild(this SceneObject parent, string name)
    {
        var child = new SceneObject(name, parent.Transform);
        child.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        child.Transform.LocalScale = System.Numerics.Vector3.One;
        return child;
    }

    /// <summary>The <typeparamref name="T"/>s of <paramref name="go"/>, then of each child's hierarchy in child order, inactive ones included.</summary>
    public static List<T> GetComponentsInChildHierarchy<T>(this SceneObject? go) where T : class
    {
        var found = new List<T>();
        if (SceneObject.Alive(go)) Collect(go!, found);
        return found;
    }

    /// <summary>Takes the object's clone and instance materials off its renderers, then destroys it.</summary>
    public static void DestroyWithMaterials(this SceneObject obj)
    {
        obj.ClearMaterials();
        SceneObject.Destroy(obj);
    }

    /// <summary>The object's own renderer, then every renderer of it and its active descendants (its own once more).</summary>
    public static void ClearMaterials(this SceneObject? obj, bool isShared = false)
    {
        if (!SceneObject.Alive(obj)) return;
        obj!.GetComponent<MeshRenderer>().ClearRendererMaterials(isShared);
        foreach (var renderer in obj.GetComponentsInChildren<MeshRenderer>()) renderer.ClearRendererMaterials(isShared);
    }

    public static void ClearSharedMaterials(this SceneObject? obj) => obj.ClearMaterials(true);

    /// <summary>
    /// Destroys a renderer's clone and instance materials. Materials here are freed with their last reference, so
    /// destroying one takes it off the renderer, which then draws that part as missing. With <paramref name="isShared"/>
    /// only the materials named as clones or instances go; without it the renderer's own copies go, and as every own
    /// copy is an instance, that is every material it has.
    /// </summary>
    public static void ClearRendererMaterials(this MeshRenderer? renderer, bool isShared)
    {
        if (!Component.Alive(renderer)) return;
        for (var i = 0; i < renderer!.SharedMaterials.Count; i++)
        {
            var material = renderer.GetSharedMaterial(i);
            if (material != null && (!isShared || checkMaterialIsCloneOrInstance(material))) renderer.SetSharedMaterial(i, null);
        }
    }

    public static bool checkMaterialIsCloneOrInstance(Material? mat) =>
        mat != null && (mat.Name.Contains("(Clone)", StringComparison.Ordinal) || mat.Name.Contains("(Instance)", StringComparison.Ordinal));

    public static bool GetActive(this SceneObject target) => target.ActiveInHierarchy;

    public static void SetObjectActive(this Component c, bool isActive) => c.SceneObject.SetActive(isActive);

    /// <summary>Moves the object (not its children) to the named layer; a name no layer has is logged and changes nothing.</summary>
    public static void ChangeLayerTo(this SceneObject obj, string name)
    {
        var layer = Layers.NameToLayer(name);
        if (layer < 0)
        {
            KvxLog.LogError("There is no layer named '" + name + "'; " + obj.Name + " stays on its layer");
            return;
        }
        obj.Layer = layer;
    }

    private static void Collect<T>(SceneObject obj, List<T> found) where T : class
    {
        obj.GetComponents(found);
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject, found);
    }
}
