/*
 * Turns the cross-promotion data file into ad records, classifies where their content lives and
 * picks which one to show next. AdSourcesConfiguration.Parse reads JSON into the plain model
 * classes, then filters and flattens each promotion into a CrossPromoAdData whose source type
 * comes from ContentSources.TypeOf. AdsWaterfall walks such a list using flags kept in a store, so
 * a pass can go on with a new instance over the same store. Next does not set a flag itself: the
 * caller has to call MarkShown once the ad has been displayed.
 */
using System.Text.Json;
using Sawmill.Engine;

namespace Sawmill.Game.Sdk.Advertising.CrossPromo;

public sealed class ArtInfoModel
{
    /// <summary>
    /// Compared exactly with "IMAGE" and "VIDEO" when a promotion is converted; art with another
    /// spelling or case is passed over.
    /// </summary>
    public string ContentType { get; set; } = "";
    public string ContentPath { get; set; } = "";
    public string BackgroundPath { get; set; } = "";
    public string DownloadButtonPath { get; set; } = "";
    public string BackgroundColor { get; set; } = "";
}

public sealed class PromotionModel
{
    public string CreativeName { get; set; } = "";
    public string CreativeId { get; set; } = "";
    public string AppName { get; set; } = "";
    public string CampaignName { get; set; } = "";
    public string AndroidAppId { get; set; } = "";
    public string IOSAppId { get; set; } = "";
    public string StoreId { get; set; } = "";
    public List<ArtInfoModel> ArtInfoModels { get; set; } = new();
}

public sealed class AdSourcesConfigurationModel
{
    /// <summary>
    /// The property name is the JSON key, matched case-sensitively under the serializer's defaults,
    /// so renaming it stops the section from being read.
    /// </summary>
    public List<PromotionModel>? CrossPromoBanner { get; set; }
    public List<PromotionModel>? CrossPromoInGameAds { get; set; }
}

public enum ContentSourceType
{
    None = 0,
    Resources = 1,
    Url = 2,
    Atlas = 3,
}

/// <summary>One promotion as a source sees it; banner data carries its background and download button too.</summary>
public sealed record CrossPromoAdData(
    string CreativeName,
    string CreativeId,
    string AppName,
    string CampaignName,
    string AndroidAppId,
    string IOSAppId,
    string StoreId,
    string ContentPath,
    ContentSourceType SourceType,
    string BackgroundPath = "",
    string DownloadButtonPath = "",
    Color BackgroundColor = default);

/// <summary>The promotions of the data file, per ad type, in file order, with the ones that cannot be ads dropped.</summary>
public sealed class AdSourcesConfiguration
{
    /// <summary>
    /// Trailing commas and comments are tolerated because a single syntax error makes Parse give up
    /// on the whole file.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new() { AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Null when the file has no such section, but an empty list when the section is there and all
    /// its promotions were dropped.
    /// </summary>
    public List<CrossPromoAdData>? Banner { get; private init; }

    public List<CrossPromoAdData>? InGameAds { get; private init; }

    /// <summary>The file's promotions, or null with one error line when the text cannot be read.</summary>
    public static AdSourcesConfiguration? Parse(string text, string appId, ILogger logger)
    {
        AdSourcesConfigurationModel? model;
        try
        {
            model = JsonSerializer.Deserialize<AdSourcesConfigurationModel>(text, s_json);
        }
        catch (JsonException ex)
        {
            logger.LogError("[CrossPromo] Failed to get cross-promo promotion data. " + ex.Message);
            return null;
        }
        // The JSON text "null" is valid and deserializes to null without an exception, so it needs
        // its own check.
        if (model == null)
        {
            logger.LogError("[CrossPromo] Failed to get cross-promo promotion data.");
            return null;
        }
        return new AdSourcesConfiguration
        {
            Banner = model.CrossPromoBanner?.Select(p => ToBanner(p, appId)).OfType<CrossPromoAdData>().ToList(),
            InGameAds = model.CrossPromoInGameAds?.Select(p => ToVideo(p, appId)).OfType<CrossPromoAdData>().ToList(),
        };
    }

    /// <summary>
    /// An Android id is required even if an iOS id is present, and a promotion for the running game
    /// itself is dropped. The length test matters: without it an empty appId would equal the
    /// default empty IOSAppId and drop promotions that merely lack an iOS id.
    /// </summary>
    private static bool IsAd(PromotionModel p, string appId) =>
        !string.IsNullOrWhiteSpace(p.AndroidAppId)
        && !(appId.Length > 0 && (appId == p.AndroidAppId || appId == p.IOSAppId));

    private static CrossPromoAdData? ToBanner(PromotionModel p, string appId)
    {
        if (!IsAd(p, appId)) return null;
        // An image wins over a video wherever the two stand in the list; a video is the fallback,
        // and with neither the promotion is dropped.
        var art = p.ArtInfoModels.FirstOrDefault(a => a.ContentType == "IMAGE") ?? p.ArtInfoModels.FirstOrDefault(a => a.ContentType == "VIDEO");
        if (art == null) return null;
        return new CrossPromoAdData(p.CreativeName, p.CreativeId, p.AppName, p.CampaignName, p.AndroidAppId, p.IOSAppId, p.StoreId,
            art.ContentPath, ContentSources.TypeOf(art.ContentPath), art.BackgroundPath, art.DownloadButtonPath, ParseColor(art.BackgroundColor));
    }

    private static CrossPromoAdData? ToVideo(PromotionModel p, string appId)
    {
        if (!IsAd(p, appId)) return null;
        // Only video art will do here, so a promotion with just an image can be a banner but not
        // an in-game ad. Background, button and colour keep the record's defaults.
        var art = p.ArtInfoModels.FirstOrDefault(a => a.ContentType == "VIDEO");
        return art == null ? null : new CrossPromoAdData(p.CreativeName, p.CreativeId, p.AppName, p.CampaignName, p.AndroidAppId,
            p.IOSAppId, p.StoreId, art.ContentPath, ContentSources.TypeOf(art.ContentPath));
    }

    /// <summary>"#" + the text as an HTML colour; empty or unreadable is transparent black.</summary>
    public static Color ParseColor(string text)
    {
        if (string.IsNullOrEmpty(text)) return new Color(0, 0, 0, 0);
        var hex = text.TrimStart('#');
        // Short forms such as "FFF" are rejected by the length test and become transparent black.
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out var value))
            return new Color(0, 0, 0, 0);
        // Six digits carry no alpha, so they are shifted up and made opaque: F4B63A becomes
        // F4B63AFF, giving red 244/255 and alpha 1. Eight digits are read as red, green, blue,
        // alpha.
        if (hex.Length == 6) value = (value << 8) | 0xFF;
        return new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
    }
}

/// <summary>Where a promotion's content comes from, by the prefix of its location.</summary>
public static class ContentSources
{
    /// <summary>
    /// InGameVideoPlayer.Open strips this same prefix before it looks up a clip.
    /// </summary>
    public const string ResourcesPrefix = "file://";
    public const string UrlPrefix = "https://";
    public const string AtlasPrefix = "atlas://";

    public static ContentSourceType TypeOf(string? path)
    {
        if (string.IsNullOrEmpty(path)) return ContentSourceType.None;
        if (path.StartsWith(ResourcesPrefix, StringComparison.Ordinal)) return ContentSourceType.Resources;
        if (path.StartsWith(UrlPrefix, StringComparison.Ordinal)) return ContentSourceType.Url;
        if (path.StartsWith(AtlasPrefix, StringComparison.Ordinal)) return ContentSourceType.Atlas;
        return ContentSourceType.None;
    }

    /// <summary>How an event names where content came from: "local" (shipped), "remote" (downloaded) or "unknown".</summary>
    public static string SourceName(ContentSourceType type) => type switch
    {
        ContentSourceType.Resources or ContentSourceType.Atlas => "local",
        ContentSourceType.Url => "remote",
        _ => "unknown",
    };

    /// <summary>
    /// Whether the picture at <paramref name="path"/> can be loaded: atlas pictures from the runtime's sprites (atlas
    /// name, "/", picture name), resources from the asset store; downloads are not provided, so never.
    /// </summary>
    public static bool CanLoadPicture(string path, GameRuntime runtime, ILogger logger)
    {
        switch (TypeOf(path))
        {
            case ContentSourceType.Atlas:
                var rest = path[AtlasPrefix.Length..];
                // The last slash splits the name, so an atlas name may contain slashes itself:
                // "a/b/cart" is picture "cart" in atlas "a/b". A cut of 0 or -1 means the atlas
                // name is empty or there is no slash.
                var cut = rest.LastIndexOf('/');
                if (cut <= 0)
                {
                    logger.LogError("[CrossPromo] Failed to load Atlas " + rest);
                    return false;
                }
                var sprites = Engine.UI.UiSystem.Get(runtime).Sprites;
                // The atlas is checked before the picture so that the log tells a missing atlas
                // from a missing sprite.
                if (!CrossPromoArt.HasAtlas(rest[..cut], sprites))
                {
                    logger.LogError("[CrossPromo] Failed to load Atlas " + rest[..cut]);
                    return false;
                }
                if (sprites.Contains(rest)) return true;
                logger.LogError("[CrossPromo] Failed to load Sprite " + rest[(cut + 1)..] + " from Atlas " + rest[..cut]);
                return false;
            case ContentSourceType.Resources:
                if (QuorventCore.Current.Environment.Assets.Exists(path[ResourcesPrefix.Length..])) return true;
                logger.LogError("[CrossPromo] ResourcesContentProvider: Resource not found at path: " + path[ResourcesPrefix.Length..]);
                return false;
            case ContentSourceType.Url:
                logger.LogError("WebContentProvider: NotImplementedMethod: LoadSprite");
                return false;
            default:
                return false;
        }
    }
}

/// <summary>
/// The promotions of one source in file order, shown once each per pass: the next item is the next one not yet
/// shown (a stored flag per creative) whose content needs no download or can be downloaded now.
/// </summary>
public sealed class AdsWaterfall(IReadOnlyList<CrossPromoAdData> items, IDataSaver store, Func<bool> isOnline)
{
    public const string ShownKeyPrefix = "crosspromo_was_show_for_creative_";

    /// <summary>
    /// Index of the item last returned, held in memory only; -1 makes the next step land on the
    /// first item.
    /// </summary>
    private int _currentIndex = -1;

    /// <summary>
    /// Promotions with the same id and name share one flag. Changing this format orphans the stored
    /// flags, and the pass starts over.
    /// </summary>
    public static string ShownKey(CrossPromoAdData item) => ShownKeyPrefix + item.CreativeId + "_" + item.CreativeName;

    public bool WasShown(CrossPromoAdData item) => store.GetInt(ShownKey(item)) == 1;

    public void MarkShown(CrossPromoAdData item) => store.SetInt(ShownKey(item), 1);

    /// <summary>
    /// Connectivity is asked afresh, and only for unshown items that need a download.
    /// </summary>
    private bool IsAcceptable(CrossPromoAdData item) => !WasShown(item) && (item.SourceType != ContentSourceType.Url || isOnline());

    public CrossPromoAdData? Next()
    {
        if (items.Count == 0) return null;
        // With nothing left to show, the flags are cleared for a new pass. Items that need a
        // download stay unacceptable while offline, even after the clearing.
        if (!items.Any(IsAcceptable))
        {
            ResetFlags();
            _currentIndex = -1;
        }
        // At most one full round. With A flagged and B not, a new instance skips index 0 and
        // returns B at index 1.
        for (var step = 0; step < items.Count; step++)
        {
            _currentIndex++;
            if (_currentIndex >= items.Count)
            {
                // Running off the end starts a new pass: after the last of three items the index
                // becomes 3, flags are cleared and index 0 is tried. An item skipped earlier for
                // being offline gets its next chance in that pass.
                ResetFlags();
                _currentIndex = 0;
            }
            if (IsAcceptable(items[_currentIndex])) return items[_currentIndex];
        }
        // Reached when the items all need a download and there is no connection; the rewind lets
        // the next call begin at the first item.
        _currentIndex = -1;
        return null;
    }

    private void ResetFlags()
    {
        foreach (var item in items) store.SetInt(ShownKey(item), 0);
    }
}
