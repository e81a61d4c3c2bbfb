using System.Collections;
using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Gui.Widgets;

/// <summary>
/// A material of the interface, our stand-in for a shader: named float properties, of which "_Desaturate"
/// (0 to 1) blends every vertex colour towards its grey.
/// </summary>
public sealed class UiMaterial(string name)
{
    public const string DesaturateProperty = "_Desaturate";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public void SetFloat(string property, float value) => _floats[property] = value;

    public UiMaterial Copy()
    {
        var copy = new UiMaterial(Name);
        foreach (var (key, value) in _floats) copy._floats[key] = value;
        return copy;
    }

    public Color Apply(Color color)
    {
        var amount = Math.Clamp(GetFloat(DesaturateProperty), 0f, 1f);
        if (amount <= 0f) return color;
        var grey = 0.3f * color.R + 0.59f * color.G + 0.11f * color.B;
        return new Color(color.R + (grey - color.R) * amount, color.G + (grey - color.G) * amount, color.B + (grey - color.B) * amount, color.A);
    }
}

/// <summary>The material slot of a graphic: applies its material to the graphic's vertex colours.</summary>
public sealed class GraphicMaterial : Component, IVertexModifier
{
    private UiMaterial? _material;

    public UiMaterial? Material
    {
        get => _material;
        set
        {
            if (_material == value) return;
            _material = value;
            GetComponent<Graphic>()?.SetVerticesDirty();
        }
    }

    public static UiMaterial? Of(Graphic graphic) => graphic.GetComponent<GraphicMaterial>()?.Material;

    public static void Set(Graphic graphic, UiMaterial? material)
    {
        var slot = graphic.GetComponent<GraphicMaterial>();
        if (slot == null)
        {
            if (material == null) return;
            slot = graphic.SceneObject.AddComponent<GraphicMaterial>();
        }
        slot.Material = material;
    }

    public void ModifyVertices(Graphic graphic, Span<UiVertex> vertices)
    {
        if (_material == null) return;
        for (var i = 0; i < vertices.Length; i++) vertices[i].Color = _material.Apply(vertices[i].Color);
    }
}

/// <summary>Effects on widget trees; a higher type wins over a lower one.</summary>
public enum EffectType
{
    Custom = 0,
    Gray = 1,
    Desaturate = 2,
}

/// <summary>A graphic's look: its material and colour.</summary>
public class MaterialSettings
{
    public UiMaterial? Material { get; set; }

    public Color Color { get; set; } = Color.White;
}

public sealed class EffectData : MaterialSettings
{
    public EffectType Type { get; init; }

    /// <summary>The owner that added the effect.</summary>
    public required object Token { get; init; }
}

/// <summary>Marks a subtree that desaturation leaves alone.</summary>
public sealed class SkipDesaturate : Component;

/// <summary>
/// The effects held by one graphic, added to it on demand. The strongest effect is shown; when the last goes, the
/// graphic gets its own look back and the state removes itself.
/// </summary>
public sealed class GuiEffectState : Component
{
    private readonly List<EffectData> _effects = new();
    private Graphic? _graphic;
    private readonly MaterialSettings _original = new();

    public bool Initialized { get; private set; }

    public bool Destroyed { get; private set; }

    public IReadOnlyList<EffectData> Effects => _effects;

    public void Init(Graphic graphic)
    {
        _graphic = graphic;
        _original.Color = graphic.Color;
        _original.Material = GraphicMaterial.Of(graphic);
        Initialized = true;
    }

    public Color OriginalColor => _original.Color;

    public UiMaterial? OriginalMaterial => _original.Material;

    public void SetOriginalColor(Color color) => _original.Color = color;

    /// <summary>A second effect of the same owner does nothing; a new one shows only when every held effect is weaker.</summary>
    public void Add(EffectData effect)
    {
        if (_effects.Exists(e => ReferenceEquals(e.Token, effect.Token))) return;
        if (_effects.TrueForAll(e => e.Type < effect.Type)) Show(effect);
        _effects.Add(effect);
    }

    public void Reset(object owner)
    {
        var index = _effects.FindIndex(e => ReferenceEquals(e.Token, owner));
        if (index < 0) return;
        _effects.RemoveAt(index);
        if (_effects.Count > 0)
        {
            var strongest = _effects[0];
            foreach (var e in _effects)
                if (e.Type > strongest.Type) strongest = e;
            Show(strongest);
            return;
        }
        Show(_original);
        Destroyed = true;
        SceneObject.Destroy(this);
    }

    private void Show(MaterialSettings look)
    {
        if (_graphic == null) return;
        _graphic.Color = look.Color;
        GraphicMaterial.Set(_graphic, look.Material);
    }
}

/// <summary>Greys and desaturates widget trees for an owner, and takes the effect away again.</summary>
public sealed class GuiEffect : Component
{
    public const float TextDarkening = 0.25f;

    private static readonly RuntimeLocal<GuiEffect> s_instance = new();

    public static GuiEffect? Instance => s_instance.Current is { IsAlive: true } e ? e : null;

    public UiMaterial DesaturateMaterial { get; set; } = DefaultDesaturate();

    public Color GrayColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    protected override void Awake()
    {
        if (Instance is { } existing && existing != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        s_instance.Set(Runtime, this);
    }

    protected override void OnDestroy()
    {
        if (s_instance.Get(Runtime) == this) s_instance.Set(Runtime, null);
    }

    public static void GrayEffect(SceneObject root, object owner)
    {
        var gray = Instance?.GrayColor ?? new Color(0.5f, 0.5f, 0.5f, 1f);
        Walk(root, skipMarked: false, graphic =>
        {
            var state = GetEffectState(graphic.SceneObject, graphic, create: true)!;
            state.Add(new EffectData { Type = EffectType.Gray, Token = owner, Color = gray, Material = state.OriginalMaterial });
        });
    }

    public static void Desaturate(SceneObject root, object owner, bool desaturateTextColor, UiMaterial? customMaterial = null)
    {
        var material = customMaterial ?? Instance?.DesaturateMaterial ?? DefaultDesaturate();
        Walk(root, skipMarked: true, graphic =>
        {
            var state = GetEffectState(graphic.SceneObject, graphic, create: true)!;
            var effect = graphic is Label
                ? new EffectData
                {
                    Type = EffectType.Desaturate,
                    Token = owner,
                    Material = state.OriginalMaterial,
                    Color = desaturateTextColor ? Darkened(state.OriginalColor) : state.OriginalColor,
                }
                : new EffectData { Type = EffectType.Desaturate, Token = owner, Material = material, Color = state.OriginalColor };
            state.Add(effect);
        });
    }

    public static void SetCustomMaterial(SceneObject root, object owner, UiMaterial material, bool recursive = false)
    {
        void Apply(SceneObject node)
        {
            if (node.GetComponent<Graphic>() is { } graphic and not Label)
            {
                var state = GetEffectState(node, graphic, create: true)!;
                state.Add(new EffectData { Type = EffectType.Custom, Token = owner, Material = material, Color = state.OriginalColor });
            }
            if (!recursive) return;
            foreach (var child in node.Transform.Children) Apply(child.SceneObject);
        }
        Apply(root);
    }

    /// <summary>Takes the owner's effect off the tree; a graphic without effects ends the walk of its subtree.</summary>
    public static void Reset(SceneObject root, object owner)
    {
        if (root.GetComponent<Graphic>() is { } graphic)
        {
            if (GetEffectState(root, graphic, create: false) is not { } state) return;
            state.Reset(owner);
        }
        foreach (var child in root.Transform.Children) Reset(child.SceneObject, owner);
    }

    public static void DesaturateEnable(bool enable, SceneObject root, object owner, bool desaturateTextColor, UiMaterial? customMaterial = null)
    {
        if (enable) Desaturate(root, owner, desaturateTextColor, customMaterial);
        else Reset(root, owner);
    }

    /// <summary>The object's first live effect state, initialised with the graphic; a new one when asked to create.</summary>
    public static GuiEffectState? GetEffectState(SceneObject node, Graphic graphic, bool create)
    {
        foreach (var state in node.GetComponents<GuiEffectState>())
        {
            if (state.Destroyed) continue;
            if (!state.Initialized) state.Init(graphic);
            return state;
        }
        if (!create) return null;
        var added = node.AddComponent<GuiEffectState>();
        added.Init(graphic);
        return added;
    }

    /// <summary>A routine for the caller to start: eases the panel towards <paramref name="target"/> over <paramref name="time"/> seconds of game time.</summary>
    public static IEnumerator AnimateSlide(RectTransform panel, Vector2 target, float time, Action? onFinish)
    {
        var elapsed = 0f;
        while (elapsed <= time)
        {
            elapsed += Time.DeltaTime;
            var current = panel.AnchoredPosition;
            panel.AnchoredPosition = current + (target - current) * MathF.Min(time > 0f ? elapsed / time : 1f, 1f);
            yield return null;
        }
        panel.AnchoredPosition = target;
        onFinish?.Invoke();
    }

    private static Color Darkened(Color c) => new(c.R * TextDarkening, c.G * TextDarkening, c.B * TextDarkening, c.A);

    private static UiMaterial DefaultDesaturate()
    {
        var material = new UiMaterial("Desaturate");
        material.SetFloat(UiMaterial.DesaturateProperty, 1f);
        return material;
    }

    private static void Walk(SceneObject node, bool skipMarked, Action<Graphic> visit)
    {
        if (skipMarked && node.GetComponent<SkipDesaturate>() != null) return;
        if (node.GetComponent<Graphic>() is { } graphic) visit(graphic);
        foreach (var child in node.Transform.Children) Walk(child.SceneObject, skipMarked, visit);
    }
}

/// <summary>Gives its image a material copy of its own with "_Desaturate" at 1, and drops the copy with it.</summary>
public sealed class SaturatedSprite : Component
{
    public Image? SaturatedImage { get; set; }

    protected override void Start()
    {
        if (SaturatedImage == null) return;
        var copy = (GraphicMaterial.Of(SaturatedImage) ?? new UiMaterial("Sprite")).Copy();
        copy.SetFloat(UiMaterial.DesaturateProperty, 1f);
        GraphicMaterial.Set(SaturatedImage, copy);
    }

    protected override void OnDestroy()
    {
        if (Alive(SaturatedImage)) GraphicMaterial.Set(SaturatedImage!, null);
    }
}
