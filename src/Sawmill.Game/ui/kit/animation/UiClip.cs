using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Gui;

/// <summary>What a track of a clip animates on its node.</summary>
public enum UiClipProperty
{
    /// <summary>Uniform local scale in X and Y.</summary>
    Scale,

    /// <summary>Opacity of the node's canvas group.</summary>
    Alpha,

    PositionX,
    PositionY,

    /// <summary>Rotation about the view axis, in degrees.</summary>
    RotationZ,
}

/// <summary>
/// One eased change of a property over part of a clip. <see cref="Path"/> names the node below the animated
/// object ("" for the object itself, "Panel/Title" for a grandchild); times are seconds from the clip's start.
/// </summary>
public sealed record UiTrack(string Path, UiClipProperty Property, float From, float To, float Start, float End, Ease Ease = Ease.Linear)
{
    internal string[] Segments { get; } = Path.Length == 0 ? [] : Path.Split('/');

    /// <summary>The value at <paramref name="time"/>: the start value before the track, the end value after it.</summary>
    public float Evaluate(float time)
    {
        var span = End - Start;
        var t = span <= 0f ? (time >= Start ? 1f : 0f) : Math.Clamp((time - Start) / span, 0f, 1f);
        return From + (To - From) * Eases.Evaluate(Ease, t);
    }
}

/// <summary>
/// A named animation made of tracks, shared by every instance of a template: it holds no node, and sampling finds
/// the nodes under the object it is sampled on.
/// </summary>
public sealed class UiClip
{
    private readonly UiTrack[] _tracks;

    public UiClip(string name, float length, bool loop, params UiTrack[] tracks)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Length = float.IsFinite(length) && length > 0f ? length : 0f;
        Loop = loop;
        _tracks = tracks;
    }

    public string Name { get; }

    /// <summary>Seconds of one play.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<UiTrack> Tracks => _tracks;

    /// <summary>Sets every track's property at <paramref name="time"/> seconds; tracks whose node is missing are skipped.</summary>
    public void Sample(Transform root, float time)
    {
        foreach (var track in _tracks)
            if (Find(root, track.Segments) is { } node) Apply(node, track.Property, track.Evaluate(time));
    }

    private static Transform? Find(Transform root, string[] segments)
    {
        var node = root;
        foreach (var name in segments)
        {
            node = node.Find(name);
            if (node == null) return null;
        }
        return node;
    }

    private static void Apply(Transform node, UiClipProperty property, float value)
    {
        switch (property)
        {
            case UiClipProperty.Scale:
                node.LocalScale = new Vector3(value, value, node.LocalScale.Z);
                break;
            case UiClipProperty.Alpha:
                if (node.SceneObject.GetComponent<CanvasGroup>() is { } group) group.Alpha = value;
                break;
            case UiClipProperty.PositionX when node is RectTransform rt:
                rt.AnchoredPosition = rt.AnchoredPosition with { X = value };
                break;
            case UiClipProperty.PositionY when node is RectTransform rt:
                rt.AnchoredPosition = rt.AnchoredPosition with { Y = value };
                break;
            case UiClipProperty.RotationZ:
                node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
                break;
        }
    }
}
