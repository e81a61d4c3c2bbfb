using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Sdk.Consent;

/// <summary>One layout of the privacy pop-up (portrait or landscape), with the same content in each.</summary>
public sealed class PrivacyWindowView : Component
{
    /// <summary>The caps of the panel's size, in canvas units; 0 or less is no cap.</summary>
    public int MaxWidth { get; set; }

    public int MaxHeight { get; set; }

    /// <summary>The panel's share of the safe area, from 0 to 1.</summary>
    public float WidthRelativeToScreen { get; set; } = 1f;

    public float HeightRelativeToScreen { get; set; } = 1f;

    public Button AcceptButton { get; set; } = null!;

    public Button PrivacyLinkButton { get; set; } = null!;

    public Button TermsLinkButton { get; set; } = null!;

    public RectTransform PopupRect { get; set; } = null!;

    public Label HeaderText { get; set; } = null!;

    public Label DescriptionText { get; set; } = null!;

    public Label PrivacyLinkText { get; set; } = null!;

    public Label TermsLinkText { get; set; } = null!;

    public Label AcceptButtonText { get; set; } = null!;

    public Image IconSource { get; set; } = null!;

    public void SetTexts(PrivacyPolicyTexts texts, string description)
    {
        HeaderText.Text = texts.Header;
        DescriptionText.Text = description;
        PrivacyLinkText.Text = texts.PrivacyPolicyLinkText;
        TermsLinkText.Text = texts.TermsOfUseLinkText;
        AcceptButtonText.Text = texts.AcceptButton;
    }

    public void SetIcon(Sprite? sprite) => IconSource.Sprite = sprite;

    public void SetShown(bool shown) => SceneObject.SetActive(shown);

    /// <summary>The panel's size: its share of <paramref name="area"/> (the safe area, in canvas units), capped, in whole units.</summary>
    public Vector2 UpdateSize(Vector2 area)
    {
        var size = SizeFor(area, WidthRelativeToScreen, HeightRelativeToScreen, MaxWidth, MaxHeight);
        PopupRect.SizeDelta = size;
        return size;
    }

    public static Vector2 SizeFor(Vector2 area, float widthShare, float heightShare, int maxWidth, int maxHeight)
    {
        var width = area.X * widthShare;
        var height = area.Y * heightShare;
        if (maxWidth > 0) width = Math.Min(width, maxWidth);
        if (maxHeight > 0) height = Math.Min(height, maxHeight);
        return new Vector2(MathF.Truncate(width), MathF.Truncate(height));
    }
}
