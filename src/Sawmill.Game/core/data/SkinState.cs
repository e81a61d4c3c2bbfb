using Kelvane.Drovanel.Utils.Enums;

namespace Kelvane.Drovanel.Utils.ShopSkin;

/// <summary>The state of one skin, stored by its number.</summary>
public sealed class SkinState
{
    public SkinStateType State;
}
