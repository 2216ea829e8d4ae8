using System.Reflection;
using System.Text.Json;

namespace DeadshotOps.Game;

/// <summary>
/// The ad configuration asset "Ad ids": the networks' ids and switches. The copy shipped with the game is used unless
/// the data folder holds its own "Ad ids.json". A missing or unreadable file is logged and gives no asset, so the ad
/// manager keeps the values its scene gave it; a key of the wrong type is logged and keeps its default.
/// </summary>
public sealed class AdsIDS
{
    public const string databaseName = "Ad ids";

    [ResetOnNewWorld, ThreadStatic] public static AdsIDS? instance;

    // whether the last load found nothing usable, so a missing asset is not read again and again
    [ResetOnNewWorld, ThreadStatic] private static bool loadFailed;

    public bool adsEnabled = true;
    public bool TestAds = true;
    public bool OpenApp = true;
    public string zorbyAapID = "";
    public string zorbyBannerID = "";
    public string zorbyBigBannerID = "";
    public string zorbyAdeptiveBannerID = "";
    public string zorbyIntertestialID = "";
    public string zorbyRewadedAdId = "";
    public string appOpenID = "";
    public string MarloAdsID = "";
    public string InterstialPlaceMentID = "";
    public string RewardedPlacementId = "";
    public string placementIdBanner = "Banner_Android";
    public string _adUnitId = "";
    public bool ZorbySingelInterstialRequest;

    /// <summary>The loaded asset, loading "Ad ids" first when there is none yet; null when it cannot be had.</summary>
    public static AdsIDS? Instance
    {
        get
        {
            if (instance == null && !loadFailed)
            {
                instance = Load();
                loadFailed = instance == null;
            }
            return instance;
        }
    }

    /// <summary>Forgets the loaded asset so the next <see cref="Instance"/> reads it again.</summary>
    public static void Reload()
    {
        instance = null;
        loadFailed = false;
    }

    /// <summary>Reads the asset: the data folder's copy when there is one, else the one shipped with the game.</summary>
    public static AdsIDS? Load()
    {
        var dir = World.CurrentOrNull?.DataDirectory;
        var overridePath = dir != null ? Path.Combine(dir, databaseName + ".json") : null;
        if (overridePath != null && File.Exists(overridePath))
        {
            string text;
            try { text = File.ReadAllText(overridePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("Ad ids: cannot read " + overridePath + " (" + e.Message + "); the scene's ad settings stand.");
                return null;
            }
            return Parse(text, overridePath);
        }
        using var stream = typeof(AdsIDS).Assembly.GetManifestResourceStream(databaseName + ".json");
        if (stream == null)
        {
            Debug.LogWarning("Ad ids: the asset is missing from the game; the scene's ad settings stand.");
            return null;
        }
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), "the game's resources");
    }

    /// <summary>The asset from JSON text; null (and a log line) when it is not a JSON object.</summary>
    public static AdsIDS? Parse(string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            Debug.LogWarning("Ad ids: " + source + " is not valid JSON (" + e.Message + "); the scene's ad settings stand.");
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning("Ad ids: " + source + " does not hold a JSON object; the scene's ad settings stand.");
                return null;
            }
            var ids = new AdsIDS();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var f = typeof(AdsIDS).GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
                if (f == null)
                {
                    Debug.LogWarning("Ad ids: unknown key \"" + p.Name + "\" in " + source + " is ignored.");
                    continue;
                }
                if (f.FieldType == typeof(bool) && p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) f.SetValue(ids, p.Value.GetBoolean());
                else if (f.FieldType == typeof(string) && p.Value.ValueKind == JsonValueKind.String) f.SetValue(ids, p.Value.GetString() ?? "");
                else Debug.LogWarning("Ad ids: \"" + p.Name + "\" in " + source + " should be a " + (f.FieldType == typeof(bool) ? "true/false" : "text") + "; its default is kept.");
            }
            return ids;
        }
    }
}
