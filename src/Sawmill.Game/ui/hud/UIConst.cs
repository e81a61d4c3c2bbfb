namespace Kelvane.Drovanel.Utils.Const;

public static class UIConst
{
    public const string EMPTY = "";
    public const string LEVEL_FORMAT = "Level {0}";
    public const string MONEY_SIGN = "$";

    public const float SHOW_MERGE_BUTTON_DISTANCE = 0f;
    public const float HIDE_MERGE_BUTTON_DISTANCE = -1000f;
    public const float MERGE_BUTTON_DURATION = 0.25f;

    public const float BUY_INCOME_EFFECT_DURATION = 2f;

    /// <summary>How far, in canvas units, a money pop-up rises.</summary>
    public const float MONEY_POP_UP_RISE = 500f;

    /// <summary>The bar icon's arc above its straight path, in canvas units.</summary>
    public const float BAR_JUMP_HEIGHT = 250f;
}
