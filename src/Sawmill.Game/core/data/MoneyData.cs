using System.Globalization;
using R3;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Utils.Data;

/// <summary>
/// The player's money, stored as a bare JSON number under "LongMoney" at load and on every change. Installs from
/// before 64-bit money have the integer key "Money", which is read while "LongMoney" is absent and never touched.
/// </summary>
public sealed class MoneyData : IDisposable
{
    public const string Key = "LongMoney";
    public const string OldKey = "Money";
    public const long DefaultValue = 25;

    private IDisposable? _autoSave;

    public ReactiveProperty<long> Money { get; } = new(DefaultValue);

    public void Load()
    {
        var usable = TryReadStored(out var stored);
        Money.OnNext(usable ? stored : Fallback());
        _autoSave?.Dispose();
        // An unusable stored text stays until the money first changes, so the load itself must not replace it.
        _autoSave = usable || !Preferences.HasKey(Key) ? Money.Subscribe(Save) : Money.Skip(1).Subscribe(Save);
    }

    public void Save(long value)
    {
        Preferences.SetString(Key, value.ToString(CultureInfo.InvariantCulture));
        Preferences.Save();
    }

    public void Dispose() => _autoSave?.Dispose();

    private static long Fallback() => Preferences.HasKey(OldKey) ? Preferences.GetInt(OldKey, (int)DefaultValue) : DefaultValue;

    private static bool TryReadStored(out long value)
    {
        value = 0;
        if (!Preferences.HasKey(Key)) return false;
        var text = Preferences.GetString(Key, string.Empty);
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        StoredJson.ReportUnusable(Key, text, "it is not a 64-bit whole number");
        return false;
    }
}
