using Sawmill.Engine;
using Sawmill.Engine.Particles;

namespace Kelvane.Modules.Utilities;

/// <summary>Destroys its object once the particle system on it has no live particles left and emits no more.</summary>
public sealed class DestroyAfterPlay : Component
{
    private ParticleSystem? _ps;

    protected override void Start() => _ps = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (Alive(_ps) && !_ps!.IsPlaying) SceneObject.Destroy(SceneObject);
    }
}
