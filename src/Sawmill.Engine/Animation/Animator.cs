namespace Sawmill.Engine;

/// <summary>
/// The parameters an animation controller reads, keyed by the hash of their names: floats, integers, flags and
/// triggers. A parameter that was never set reads as its type's default.
/// </summary>
public sealed class Animator : Component
{
    [NonCloned] private readonly Dictionary<int, float> _floats = new();
    [NonCloned] private readonly Dictionary<int, int> _integers = new();
    [NonCloned] private readonly Dictionary<int, bool> _flags = new();
    [NonCloned] private readonly HashSet<int> _triggers = new();

    /// <summary>The id of a parameter or state name: FNV-1a over its UTF-16 units, the same in every run.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ (byte)c) * 16777619u;
            hash = (hash ^ (byte)(c >> 8)) * 16777619u;
        }
        return unchecked((int)hash);
    }

    public void SetFloat(int id, float value) => _floats[id] = value;
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public float GetFloat(int id) => _floats.GetValueOrDefault(id);
    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetInteger(int id, int value) => _integers[id] = value;
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public int GetInteger(int id) => _integers.GetValueOrDefault(id);
    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public void SetBool(int id, bool value) => _flags[id] = value;
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public bool GetBool(int id) => _flags.GetValueOrDefault(id);
    public bool GetBool(string name) => GetBool(StringToHash(name));

    /// <summary>Raises a trigger; it stays raised until a controller consumes it or it is reset.</summary>
    public void SetTrigger(int id) => _triggers.Add(id);
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => _triggers.Remove(id);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public bool IsTriggerSet(int id) => _triggers.Contains(id);
    public bool IsTriggerSet(string name) => IsTriggerSet(StringToHash(name));
}
