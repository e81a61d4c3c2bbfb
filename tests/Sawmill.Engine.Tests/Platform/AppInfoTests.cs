/*
 * Checks how the app's name, version and identifier are read from app.json, with a caller-supplied
 * AppInfo filling the gaps. FromJson is tested on literal text and Load on a temporary asset
 * folder. Bad input must not throw: it yields fallback values and logged errors, which the
 * CaptureSink collects for counting.
 */
using Sawmill.Engine.Assets;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Tests.Storage;

namespace Sawmill.Engine.Tests.Platform;

public class AppInfoTests
{
    private static readonly AppInfo Fallback = new("Fallback", "0.0.1", "org.example.fallback", isDebugBuild: false);

    private readonly CaptureSink _capture = new();

    [Fact]
    public void Reads_all_fields_and_takes_the_build_flag_from_the_caller()
    {
        // The fallback has the debug flag on and the JSON does not mention it, so true can only
        // come from the caller.
        var info = AppInfo.FromJson(
            """{"productName":"Sawmill Deluxe","version":"2.3.4","identifier":"com.example.saw"}""",
            new AppInfo("Fallback", "0.0.1", "org.example.fallback", isDebugBuild: true),
            new Logger(_capture));

        Assert.Equal("Sawmill Deluxe", info.ProductName);
        Assert.Equal("2.3.4", info.Version);
        Assert.Equal("com.example.saw", info.Identifier);
        Assert.True(info.IsDebugBuild);
        Assert.Empty(_capture.Entries);
    }

    /// <summary>
    /// Covers empty text, a cut-off object, valid JSON whose root is an array, and plain text. All
    /// give one error for the whole file, not one per field.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"productName\":")]
    [InlineData("[\"Sawmill\"]")]
    [InlineData("not json")]
    public void Malformed_file_gives_defaults_and_one_error(string json)
    {
        var info = AppInfo.FromJson(json, Fallback, new Logger(_capture));

        Assert.Equal(("Fallback", "0.0.1", "org.example.fallback"), (info.ProductName, info.Version, info.Identifier));
        Assert.False(info.IsDebugBuild);
        Assert.Contains("app.json", Assert.Single(_capture.Errors).Message);
    }

    [Fact]
    public void Each_bad_field_falls_back_on_its_own()
    {
        // The version is a number instead of a string and the identifier is blank, so each is
        // replaced and logged separately while the good name is kept.
        var info = AppInfo.FromJson("""{"productName":"Mill","version":3,"identifier":"  "}""", Fallback, new Logger(_capture));

        Assert.Equal("Mill", info.ProductName);
        Assert.Equal("0.0.1", info.Version);
        Assert.Equal("org.example.fallback", info.Identifier);
        Assert.Equal(2, _capture.Errors.Count);
    }

    [Fact]
    public void Loads_from_the_assets_and_survives_a_missing_file()
    {
        using var dir = new TempDirectory();
        var log = new Logger(_capture);
        var assets = new AssetStore(dir.Path, log);

        var missing = AppInfo.Load(assets, Fallback, log);
        Assert.Equal("Fallback", missing.ProductName);
        Assert.Contains("app.json", Assert.Single(_capture.Errors).Message);

        // The file appears after the failed load, and the same store must find it: a missing file
        // is not remembered.
        File.WriteAllText(dir.File("app.json"), """{"productName":"Sawmill","version":"1.2.0","identifier":"com.sawmill.game"}""");
        Assert.Equal("1.2.0", AppInfo.Load(assets, Fallback, log).Version);
    }
}
