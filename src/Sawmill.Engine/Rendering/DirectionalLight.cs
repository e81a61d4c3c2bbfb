using System.Numerics;

namespace Sawmill.Engine.Rendering;

/// <summary>Light from far away along the object's forward axis (-Z), like the sun.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.For(Runtime).Add(this);

    protected internal override void OnDisable() => RenderWorld.For(Runtime).Remove(this);
}
