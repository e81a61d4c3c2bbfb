using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;
using Sawmill.Engine.Rendering;

namespace Kelvane.Modules.Utilities;

/// <summary>
/// The module's general toolbox. Screen points are window pixels (origin top-left), as the engine's pointer gives
/// them. Parsing and formatting follow the current culture where a method says so, the invariant culture elsewhere.
/// </summary>
public static partial class Utils
{
    private static readonly (float Threshold, string Suffix)[] _floatSuffixes =
    [
        (1e3f, "k"), (1e6f, "m"), (1e9f, "b"), (1e12f, "tr"), (1e15f, "qa"), (1e18f, "qu"),
        (1e21f, "sp"), (1e24f, "sp"), (1e27f, "ot"), (1e30f, "nn"), (1e33f, "dc"), (1e36f, "ud"),
    ];

    private static readonly Regex _versionNoise = new("[A-Za-z ]", RegexOptions.Compiled);

    // ----- positions -----

    /// <summary>
    /// Where a world point shows on the interface, in <paramref name="parent"/>'s local space. Without a
    /// <paramref name="uiCamera"/> the interface is the window overlay, whose world units are window pixels.
    /// </summary>
    public static Vector2 GetWorldUIPosition(Vector3 worldPosition, Transform parent, Camera? uiCamera, Camera worldCamera)
    {
        var screen = worldCamera.WorldToScreenPoint(worldPosition);
        var uiWorld = uiCamera != null ? uiCamera.ScreenToWorldPoint(screen) : new Vector3(screen.X, screen.Y, 0f);
        var local = parent.InverseTransformPoint(uiWorld);
        return new Vector2(local.X, local.Y);
    }

    public static Vector3 GetWorldPositionFromUIZeroZ()
    {
        var camera = MainCamera();
        if (camera == null) return Vector3.Zero;
        var world = camera.ScreenToWorldPoint(PointerScreenPosition());
        return world with { Z = 0f };
    }

    public static Vector3 GetWorldPositionFromUI()
    {
        var camera = MainCamera();
        return camera == null ? Vector3.Zero : GetWorldPositionFromUI(PointerScreenPosition(), camera);
    }

    public static Vector3 GetWorldPositionFromUI(Camera worldCamera) => GetWorldPositionFromUI(PointerScreenPosition(), worldCamera);

    /// <summary>The camera's world point of the screen position; its z is the distance in front of the camera.</summary>
    public static Vector3 GetWorldPositionFromUI(Vector3 screenPosition, Camera worldCamera) =>
        worldCamera.ScreenToWorldPoint(screenPosition);

    public static Vector3 GetWorldPositionFromUI(Vector3 screenPosition, Camera worldCamera, Vector3 canvasRectLocalScale) =>
        worldCamera.ScreenToWorldPoint(screenPosition) * canvasRectLocalScale;

    public static Vector3 GetWorldPositionFromUIPerspective()
    {
        var camera = MainCamera();
        return camera == null ? Vector3.Zero : GetWorldPositionFromUIPerspective(PointerScreenPosition(), camera);
    }

    public static Vector3 GetWorldPositionFromUIPerspective(Camera worldCamera) =>
        GetWorldPositionFromUIPerspective(PointerScreenPosition(), worldCamera);

    /// <summary>
    /// Where the camera's ray through the screen point meets the plane z = 0, also behind the camera; the ray's
    /// origin when it runs parallel to the plane.
    /// </summary>
    public static Vector3 GetWorldPositionFromUIPerspective(Vector3 screenPosition, Camera worldCamera)
    {
        var ray = worldCamera.ScreenPointToRay(new Vector2(screenPosition.X, screenPosition.Y));
        if (ray.Direction.Z == 0f) return ray.Origin;
        return ray.GetPoint(-ray.Origin.Z / ray.Direction.Z);
    }

    private static Vector3 PointerScreenPosition()
    {
        var pointer = Input.PointerPosition;
        return new Vector3(pointer.X, pointer.Y, 0f);
    }

    private static Camera? MainCamera()
    {
        var camera = CameraRegistry.Active;
        if (camera == null) KvxLog.LogError("There is no active camera to read the pointer through");
        return camera;
    }

    // ----- colour, text and numbers -----

    /// <summary>Upper-case hexadecimal, at least two digits.</summary>
    public static string DecToHex(int value) => value.ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>The value of base-16 text; malformed text raises a format error.</summary>
    public static int HexToDec(string hex) => int.Parse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    /// <summary>A 0..1 channel as two hexadecimal digits; 127.5 rounds to the even 128.</summary>
    public static string Dec01ToHex(float value) => DecToHex((int)MathF.Round(value * 255f));

    public static float HexToDec01(string hex) => HexToDec(hex) / 255f;

    public static string GetStringFromColor(float r, float g, float b) => Dec01ToHex(r) + Dec01ToHex(g) + Dec01ToHex(b);

    public static string GetStringFromColor(float r, float g, float b, float a) => GetStringFromColor(r, g, b) + Dec01ToHex(a);

    /// <summary>
    /// "RRGGBB" or "RRGGBBAA" (alpha 1 for the short form). Text shorter than six characters or with a pair that
    /// is not hexadecimal raises, as parsing does; read data through <see cref="Color.TryParseHex"/> instead.
    /// </summary>
    public static Color GetColorFromString(string color)
    {
        var r = HexToDec01(color.Substring(0, 2));
        var g = HexToDec01(color.Substring(2, 2));
        var b = HexToDec01(color.Substring(4, 2));
        var a = color.Length >= 8 ? HexToDec01(color.Substring(6, 2)) : 1f;
        return new Color(r, g, b, a);
    }

    /// <summary>
    /// Letters and spaces dropped, then the first two dot-separated parts in the current culture; the third
    /// component is always 0. Fewer than two parts raise an index error, a part that is no integer a format error.
    /// </summary>
    public static (int Major, int Minor, int Patch) ParseVersion(string version)
    {
        var parts = _versionNoise.Replace(version, string.Empty).Split('.');
        return (int.Parse(parts[0], CultureInfo.CurrentCulture), int.Parse(parts[1], CultureInfo.CurrentCulture), 0);
    }

    public static float ParseFloat(string? txt, NumberStyles numberStyles, CultureInfo cultureInfo, float @default) =>
        float.TryParse(txt, numberStyles, cultureInfo, out var value) ? value : @default;

    /// <summary>In the current culture; <paramref name="default"/> when the text does not parse.</summary>
    public static float ParseFloat(string? txt, float @default) =>
        float.TryParse(txt, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var value) ? value : @default;

    /// <summary>In the current culture; <paramref name="default"/> when the text does not parse.</summary>
    public static int ParseInt(string? txt, int @default = -1) =>
        int.TryParse(txt, NumberStyles.Integer, CultureInfo.CurrentCulture, out var value) ? value : @default;

    /// <summary>Commas read as decimal points, every number style, invariant culture; malformed text raises.</summary>
    public static float StringToFloat(string value) =>
        float.Parse(value.Replace(",", ".", StringComparison.Ordinal), NumberStyles.Any, CultureInfo.InvariantCulture);

    /// <summary>
    /// A short display form in the current culture: below 100 with at most one decimal, below 1000 whole, above
    /// that divided by its largest threshold with a suffix ("k", "m", "b", ...). Halves round away from zero, so 1500
    /// gives 2k; not a number gives the empty text.
    /// </summary>
    public static string FormatFloat(float value)
    {
        if (float.IsNaN(value)) return string.Empty;
        var culture = CultureInfo.CurrentCulture;
        if (value < 100f) return value.ToString("0.#", culture);
        if (value < 1000f) return value.ToString("0", culture);
        var step = _floatSuffixes.Length - 1;
        while (value < _floatSuffixes[step].Threshold) step--;
        var (threshold, suffix) = _floatSuffixes[step];
        return (value / threshold).ToString("0", culture) + suffix;
    }
}
