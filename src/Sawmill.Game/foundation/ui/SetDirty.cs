using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Modules.Utilities;

/// <summary>Asks its graphic to rebuild its vertices every frame, so that a vertex effect on it runs continuously.</summary>
public sealed class SetDirty : Component
{
    private Graphic? _graphic;

    /// <summary>The graphic to mark; the one on this object unless set otherwise.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set => _graphic = value;
    }

    protected override void Awake() => _graphic ??= GetComponent<Graphic>();

    protected override void Update()
    {
        if (Alive(_graphic)) _graphic!.SetVerticesDirty();
    }
}
