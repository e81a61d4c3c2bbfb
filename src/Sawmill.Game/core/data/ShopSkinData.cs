using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.ShopSkin;
using R3;

namespace Kelvane.Drovanel.Utils.Data;

/// <summary>
/// Which skins are owned and which one each object wears, stored on every buy or activation. An element that is
/// not stored is not owned. Loaded as it is created.
/// </summary>
public sealed class ShopSkinData : IDisposable
{
    public const string Key = "ShopSkinData";

    private readonly Dictionary<SkinType, Dictionary<SkinElementType, SkinState>> _skins;
    private readonly IDisposable _autoSave;

    public ShopSkinData()
    {
        _skins = StoredJson.TryLoad<Dictionary<SkinType, Dictionary<SkinElementType, SkinState>>>(Key, out var stored) && IsWhole(stored)
            ? stored
            : DefaultSkins();
        Data = new ReactiveProperty<IReadOnlyDictionary<SkinType, Dictionary<SkinElementType, SkinState>>>(_skins);
        _autoSave = Data.Skip(1).Subscribe(_ => StoredJson.SaveAndFlush(Key, _skins));
    }

    public ReactiveProperty<IReadOnlyDictionary<SkinType, Dictionary<SkinElementType, SkinState>>> Data { get; }

    public SkinStateType GetSkinState(SkinType type, SkinElementType element) =>
        _skins.TryGetValue(type, out var elements) && elements.TryGetValue(element, out var state) ? state.State : SkinStateType.NotPurchased;

    public bool HasSkin(SkinType type, SkinElementType element) => _skins.TryGetValue(type, out var elements) && elements.ContainsKey(element);

    public void Buy(SkinType type, SkinElementType element)
    {
        if (HasSkin(type, element)) return;
        if (!_skins.TryGetValue(type, out var elements)) _skins[type] = elements = new Dictionary<SkinElementType, SkinState>();
        elements[element] = new SkinState { State = SkinStateType.Buy };
        Data.OnNext(_skins);
    }

    /// <summary>The element becomes the one the object wears; every other owned element of the object goes back to owned.</summary>
    public void Activate(SkinType type, SkinElementType element)
    {
        if (!HasSkin(type, element)) return;
        foreach (var (key, state) in _skins[type]) state.State = key == element ? SkinStateType.Used : SkinStateType.Buy;
        Data.OnNext(_skins);
    }

    public void Dispose() => _autoSave.Dispose();

    private static Dictionary<SkinType, Dictionary<SkinElementType, SkinState>> DefaultSkins() => new()
    {
        [SkinType.Truck] = new() { [SkinElementType.None] = new SkinState { State = SkinStateType.Used } },
        [SkinType.Table] = new() { [SkinElementType.None] = new SkinState { State = SkinStateType.Used } },
        [SkinType.Environment] = new() { [SkinElementType.None] = new SkinState { State = SkinStateType.Used } },
    };

    // Null entries ("Truck":null, "None":null) would break every reader; such a text counts as unusable.
    private static bool IsWhole(Dictionary<SkinType, Dictionary<SkinElementType, SkinState>> skins)
    {
        foreach (var elements in skins.Values)
        {
            if (elements == null || elements.Values.Any(static state => state == null))
            {
                StoredJson.ReportUnusable(Key, "an entry is empty");
                return false;
            }
        }
        return true;
    }
}
