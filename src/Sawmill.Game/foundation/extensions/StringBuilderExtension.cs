using System.Globalization;
using System.Text;

namespace Kelvane.Modules.Utilities.Extensions;

/// <summary>
/// Label texts rebuilt in the caller's builder, so a label updated every frame needs no builder of its own. Each
/// operation rewrites the builder and returns its whole text; numbers in their invariant default form.
/// </summary>
public static class StringBuilderExtension
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>Keeps the first <paramref name="contextLength"/> characters (all there are, at most) and appends <paramref name="value"/>.</summary>
    public static string TextReBuilder(this StringBuilder builder, int contextLength, float value)
    {
        builder.Length = Math.Clamp(contextLength, 0, builder.Length);
        return builder.Append(Invariant, $"{value}").ToString();
    }

    public static string BuildNamedInt(this StringBuilder builder, string name, int a) =>
        builder.Clear().Append(Invariant, $"{name} {a}").ToString();

    public static void ResetLenght(this StringBuilder builder) => builder.Clear();

    public static string BuildLevel(this StringBuilder builder, int a) => builder.Clear().Append(Invariant, $"level {a}").ToString();

    public static string BuildRewardMoney(this StringBuilder builder, int a) => builder.Clear().Append(Invariant, $"+ {a}").ToString();

    public static string BuildDistance(this StringBuilder builder, int a, string valueName) =>
        builder.Clear().Append(Invariant, $"{a}{valueName}").ToString();

    public static string BuildString(this StringBuilder builder, int a) => builder.Clear().Append(Invariant, $"{a}").ToString();

    public static string BuildString(this StringBuilder builder, float a) => builder.Clear().Append(Invariant, $"{a}").ToString();

    public static string BuildString(this StringBuilder builder, string? a) => builder.Clear().Append(a).ToString();
}
