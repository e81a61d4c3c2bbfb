using System.Numerics;

namespace Sawmill.Engine.Rendering;

/// <summary>How a material's emission colour combines with its lit colour.</summary>
public enum EmissionMode : byte
{
    /// <summary>Added on top: black adds nothing, a bright colour glows.</summary>
    Additive,

    /// <summary>Multiplies the lit colour: white leaves it unchanged, red turns it red.</summary>
    Tint,
}

/// <summary>
/// How a surface looks: base colour, emission, an optional texture with offset and scale, and named float and colour
/// properties for effects. Shared by reference between renderers and clones; use <see cref="Clone"/> for a copy one
/// renderer can change alone. The colour and emission are also reachable by their property names.
/// </summary>
public sealed class Material : ISharedAsset
{
    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";

    /// <summary>How far the rim light leans toward the light: 0 all round the silhouette, 1 on the lit side only.</summary>
    public const string FlatRimLightAlignProperty = "_FlatRimLightAlign";

    /// <summary>Strength of the rim light on edges turned away from the camera; 0 (the default) has none.</summary>
    public const string FlatRimSizeProperty = "_FlatRimSize";

    private Color _color = Color.White;
    private Color _emission = Color.Black;
    private EmissionMode _emissionMode;
    private Texture2DAsset? _texture;
    private Vector2 _textureOffset;
    private Vector2 _textureScale = Vector2.One;
    private Dictionary<string, float>? _floats;
    private Dictionary<string, Color>? _colors;

    public Material(string name = "Material") => Name = name ?? string.Empty;

    public Material(string name, Color color) : this(name) => _color = color;

    public string Name { get; set; }

    /// <summary>Bumped on every change that affects drawing.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; Version++; } }
    }

    public Color EmissionColor
    {
        get => _emission;
        set { if (_emission != value) { _emission = value; Version++; } }
    }

    /// <summary>Whether <see cref="EmissionColor"/> is added (the default) or tints; the rim light takes its colour either way.</summary>
    public EmissionMode EmissionMode
    {
        get => _emissionMode;
        set { if (_emissionMode != value) { _emissionMode = value; Version++; } }
    }

    public Texture2DAsset? Texture
    {
        get => _texture;
        set { if (_texture != value) { _texture = value; Version++; } }
    }

    /// <summary>Added to the texture coordinates; moving it every frame scrolls the texture (a belt).</summary>
    public Vector2 TextureOffset
    {
        get => _textureOffset;
        set { if (_textureOffset != value) { _textureOffset = value; Version++; } }
    }

    public Vector2 TextureScale
    {
        get => _textureScale;
        set { if (_textureScale != value) { _textureScale = value; Version++; } }
    }

    public bool IsTransparent => _color.A < 1f;

    public bool HasFloat(string name) => _floats?.ContainsKey(name) == true;

    public float GetFloat(string name, float fallback = 0f) =>
        _floats != null && _floats.TryGetValue(name, out var v) ? v : fallback;

    public void SetFloat(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _floats ??= new Dictionary<string, float>(StringComparer.Ordinal);
        if (_floats.TryGetValue(name, out var old) && old.Equals(value)) return;
        _floats[name] = value;
        Version++;
    }

    public bool HasColor(string name) =>
        name is ColorProperty or EmissionColorProperty || _colors?.ContainsKey(name) == true;

    public Color GetColor(string name, Color fallback = default) => name switch
    {
        ColorProperty => _color,
        EmissionColorProperty => _emission,
        _ => _colors != null && _colors.TryGetValue(name, out var c) ? c : fallback,
    };

    public void SetColor(string name, Color value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        switch (name)
        {
            case ColorProperty: Color = value; return;
            case EmissionColorProperty: EmissionColor = value; return;
        }
        _colors ??= new Dictionary<string, Color>(StringComparer.Ordinal);
        if (_colors.TryGetValue(name, out var old) && old == value) return;
        _colors[name] = value;
        Version++;
    }

    /// <summary>A separate material with the same values; the texture stays shared.</summary>
    public Material Clone()
    {
        var copy = new Material(Name)
        {
            _color = _color,
            _emission = _emission,
            _emissionMode = _emissionMode,
            _texture = _texture,
            _textureOffset = _textureOffset,
            _textureScale = _textureScale,
        };
        if (_floats != null) copy._floats = new Dictionary<string, float>(_floats, StringComparer.Ordinal);
        if (_colors != null) copy._colors = new Dictionary<string, Color>(_colors, StringComparer.Ordinal);
        return copy;
    }

    public override string ToString() => $"Material '{Name}'";
}
