using Sawmill.Engine.UI;

namespace Kelvane.Modules.Utilities.Extensions;

public static class UiExtension
{
    /// <summary>Keeps the colour's red, green and blue and sets its alpha.</summary>
    public static void SetAlpha(this Graphic image, float value) => image.Color = image.Color with { A = value };
}
