namespace Sawmill.Engine.Physics;

/// <summary>
/// Which pairs of layers collide, symmetric, all pairs on by default. One layer (the world's "Deactivate" layer)
/// never collides with anything, whatever is set here. Changes reach existing bodies at the next step.
/// </summary>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] _masks = new uint[Layers.Count];
    private readonly int _isolatedLayer;

    internal LayerCollisionMatrix(int isolatedLayer)
    {
        _isolatedLayer = isolatedLayer;
        Array.Fill(_masks, uint.MaxValue);
    }

    /// <summary>Bumped on every change; the world re-filters its fixtures when it moves.</summary>
    public int Version { get; private set; }

    public bool Collides(int layerA, int layerB) => (MaskFor(layerA) & (1u << Clamp(layerB))) != 0;

    public bool Collides(string layerA, string layerB) => Collides(Index(layerA), Index(layerB));

    public void Set(int layerA, int layerB, bool collide)
    {
        layerA = Clamp(layerA);
        layerB = Clamp(layerB);
        if (collide)
        {
            _masks[layerA] |= 1u << layerB;
            _masks[layerB] |= 1u << layerA;
        }
        else
        {
            _masks[layerA] &= ~(1u << layerB);
            _masks[layerB] &= ~(1u << layerA);
        }
        Version++;
    }

    public void Set(string layerA, string layerB, bool collide) => Set(Index(layerA), Index(layerB), collide);

    /// <summary>The layers that <paramref name="layer"/> collides with, as a bit mask.</summary>
    public uint MaskFor(int layer)
    {
        layer = Clamp(layer);
        if (layer == _isolatedLayer) return 0;
        return _masks[layer] & ~(1u << _isolatedLayer);
    }

    /// <summary>Objects whose layer index is out of range count as Default.</summary>
    internal static int Clamp(int layer) => layer is >= 0 and < Layers.Count ? layer : 0;

    private static int Index(string name)
    {
        var layer = Layers.NameToLayer(name);
        return layer >= 0 ? layer : throw new ArgumentException($"No layer is named '{name}'.", nameof(name));
    }
}
