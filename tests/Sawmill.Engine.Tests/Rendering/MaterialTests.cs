/*
 * Covers materials and their textures as plain data: named properties, copying, version counters
 * and pixel storage. The version counters rise when content changes, so a reader can compare a
 * remembered number to detect an edit. Materials are tested without a runtime, except where
 * cloning a scene object needs one to show that its material is shared.
 */
using System.Numerics;
using Sawmill.Engine.Rendering;

namespace Sawmill.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void NamedColourPropertiesReachTheColourAndEmission()
    {
        var material = new Material("Saw");
        var steel = Color.FromHex(0x7A8CA0);
        var glow = new Color(2f, 0.5f, 0f);

        // Colour is written by name and read through the property, while emission goes the other
        // way, which shows that both routes reach one stored value. The red of 2 in the glow must
        // survive unclamped.
        material.SetColor(Material.ColorProperty, steel);
        material.EmissionColor = glow;
        material.SetColor("_RimColor", Color.White);

        Assert.Equal(steel, material.Color);
        Assert.Equal(glow, material.GetColor(Material.EmissionColorProperty));
        Assert.True(material.HasColor("_RimColor"));
        Assert.False(material.HasColor("_Missing"));
        // A missing name returns the caller's fallback instead of throwing.
        Assert.Equal(Color.Black, material.GetColor("_Missing", Color.Black));
        Assert.Equal(0.25f, material.GetFloat("_Missing", 0.25f));
    }

    [Fact]
    public void CloneCanChangeWithoutTouchingTheOriginal()
    {
        var texture = new Texture2DAsset("Belt", 2, 2);
        var original = new Material("Belt", Color.White) { Texture = texture, TextureOffset = new Vector2(0.5f, 0) };
        // New materials keep the glow they always had: emission is added unless asked to tint.
        Assert.Equal(EmissionMode.Additive, original.EmissionMode);
        original.EmissionMode = EmissionMode.Tint;
        original.SetFloat("_Speed", 1f);
        original.SetColor("_Tint", Color.Black);

        // The emission mode is switched away from its default first, so a clone that merely
        // started fresh would be caught.
        var copy = original.Clone();
        Assert.Equal(EmissionMode.Tint, copy.EmissionMode);
        copy.Color = Color.Black;
        copy.EmissionMode = EmissionMode.Additive;
        copy.TextureOffset = Vector2.Zero;
        copy.SetFloat("_Speed", 3f);
        copy.SetColor("_Tint", Color.White);

        Assert.Equal(Color.White, original.Color);
        Assert.Equal(EmissionMode.Tint, original.EmissionMode);
        Assert.Equal(new Vector2(0.5f, 0), original.TextureOffset);
        Assert.Equal(1f, original.GetFloat("_Speed"));
        Assert.Equal(Color.Black, original.GetColor("_Tint"));
        // The settings are copied by value, but the texture is shared: an edit to its pixels shows
        // in both materials.
        Assert.Same(texture, copy.Texture);
    }

    [Theory]
    [InlineData("color")]
    [InlineData("emission")]
    [InlineData("emission mode")]
    [InlineData("offset")]
    [InlineData("float")]
    [InlineData("named colour")]
    public void VersionMovesOnChangeOnly(string what)
    {
        var material = new Material();
        // Maps each row to a setter that takes 1 or 2, so the same sequence can test all the
        // properties.
        Action<int> set = what switch
        {
            "color" => v => material.Color = new Color(v, 0, 0),
            "emission" => v => material.EmissionColor = new Color(0, v, 0),
            "emission mode" => v => material.EmissionMode = v == 1 ? EmissionMode.Additive : EmissionMode.Tint,
            "offset" => v => material.TextureOffset = new Vector2(v, 0),
            "float" => v => material.SetFloat("_Value", v),
            _ => v => material.SetColor("_Tint", new Color(0, 0, v)),
        };

        set(1);
        // The baseline is taken after the first set, because that set may match the default and
        // change nothing, as Additive does for the emission mode.
        var afterFirst = material.Version;
        set(1);
        Assert.Equal(afterFirst, material.Version);
        set(2);
        Assert.True(material.Version > afterFirst);
    }

    [Fact]
    public void SharedMaterialIsSharedByObjectClones()
    {
        using var runtime = new GameRuntime();
        var material = new Material("Wood");
        var holder = new SceneObject("Log").AddComponent<MaterialHolder>();
        holder.Material = material;

        var clone = SceneObject.Instantiate(holder.SceneObject).GetComponent<MaterialHolder>()!;

        // Cloning an object copies the reference to its material, unlike Material.Clone, so a
        // change made through one object shows on the other.
        Assert.Same(material, clone.Material);
    }

    /// <summary>
    /// A minimal component with a public field, enough to see what instantiation does with a
    /// material reference.
    /// </summary>
    private sealed class MaterialHolder : Component
    {
        public Material? Material;
    }
}

public sealed class Texture2DAssetTests
{
    [Fact]
    public void PixelsRoundTripAndEditsBumpTheVersion()
    {
        var texture = Texture2DAsset.Generate("Stripes", 4, 2, (x, _) => x % 2 == 0 ? Color.White : Color.Black);
        // Read after generation, which may itself move the version, so the final check measures
        // the single edit.
        var before = texture.Version;

        texture.SetPixel(3, 1, Color.FromBytes(10, 20, 30, 40));

        Assert.Equal(Color.White, texture.GetPixel(0, 0));
        Assert.Equal(Color.Black, texture.GetPixel(1, 0));
        Assert.Equal(Color.FromBytes(10, 20, 30, 40), texture.GetPixel(3, 1));
        // Pixels are stored row by row with four bytes each, in red, green, blue, alpha order.
        // Pixel (3, 1) in a texture 4 wide starts at byte (1 * 4 + 3) * 4 = 28.
        Assert.Equal(new byte[] { 10, 20, 30, 40 }, texture.Pixels.Slice((1 * 4 + 3) * 4, 4).ToArray());
        Assert.True(texture.Version > before);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(4, 0)]
    [InlineData(0, 2)]
    public void PixelOutsideTheTextureThrows(int x, int y)
    {
        var texture = new Texture2DAsset("Small", 4, 2);
        // Each axis needs its own check: in a flat buffer, (4, 0) would otherwise land on pixel
        // (0, 1) without an error.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(x, y, Color.White));
    }

    /// <summary>
    /// NaN becomes 0, and values outside 0 to 1 are clamped. 0.5 * 255 = 127.5 gives 128, so the
    /// conversion rounds; truncation would give 127.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0)]
    [InlineData(-0.5f, 0)]
    [InlineData(2f, 255)]
    [InlineData(0.5f, 128)]
    public void ChannelsClampToBytes(float channel, byte expected) => Assert.Equal(expected, Color.ToByte(channel));
}
