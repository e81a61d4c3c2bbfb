using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Gui.Widgets;

public sealed record ColorData(string Id, Color Color);

public sealed record SpriteData(string Id, Sprite? Sprite);

/// <summary>Colours by key, set on the template.</summary>
public sealed class ColorsMap : Component
{
    public List<ColorData> Colors { get; } = new();

    public Color this[string key] => GetColor(key);

    /// <summary>The first entry's colour; a missing key is an error and gives the default, or white.</summary>
    public Color GetColor(string id, Color? defaultColor = null)
    {
        foreach (var entry in Colors)
            if (entry.Id == id) return entry.Color;
        KvxLog.LogError("No color with key: " + id);
        return defaultColor ?? Color.White;
    }
}

/// <summary>Sprites by key, set on the template.</summary>
public sealed class SpritesMap : Component
{
    public List<SpriteData> Sprites { get; } = new();

    public Sprite? this[string key] => GetSprite(key);

    public Sprite? GetSprite(string id)
    {
        foreach (var entry in Sprites)
            if (entry.Id == id) return entry.Sprite;
        KvxLog.LogWarning(string.Format("No sprite with key: {0}", id));
        return null;
    }
}
