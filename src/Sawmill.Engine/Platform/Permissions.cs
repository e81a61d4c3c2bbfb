namespace Sawmill.Engine.Platform;

/// <summary>
/// Runtime permissions. A desktop has no permission prompts, so every request is granted, unless a test
/// or debug setting has marked the permission as refused, to drive the game's refusal path.
/// </summary>
public sealed class Permissions
{
    private readonly HashSet<string> _granted = new(StringComparer.Ordinal);
    private readonly HashSet<string> _refused = new(StringComparer.Ordinal);
    private readonly List<string> _requests = [];

    /// <summary>Every request so far, in order, repeats included.</summary>
    public IReadOnlyList<string> Requests => _requests;

    public bool Request(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _requests.Add(name);
        if (_refused.Contains(name))
        {
            return false;
        }

        _granted.Add(name);
        return true;
    }

    /// <summary>True once a request for it was granted.</summary>
    public bool IsGranted(string name) => _granted.Contains(name);

    /// <summary>Makes later requests for <paramref name="name"/> fail and withdraws a grant already given.</summary>
    public void Refuse(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _refused.Add(name);
        _granted.Remove(name);
    }
}
