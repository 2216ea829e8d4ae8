/*
 * Reads the player's service settings in one pass: Load starts from an object holding the
 * defaults, then sets a field for each key it recognises. Url vets both address keys, so after
 * Load each address is either null or a text that HttpFetch.IsWebUrl accepted. Unreadable files
 * and malformed JSON end in a logged warning and an object with the defaults, so callers need no
 * null check on the result.
 */
using System.Text.Json;

namespace DeadshotOps.Game;

/// <summary>
/// The player's "services.json" in the data folder: where remote flags come from, where analytics go, and whether
/// analytics are recorded at all. A missing file means the defaults (no URLs, analytics recorded locally only); a
/// malformed file or a key of the wrong type is logged and the defaults stand for it.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";

    public string? remoteConfigUrl;
    public string? analyticsUrl;
    public bool analytics = true;

    public static ServiceSettings Load(string? dataDirectory)
    {
        var s = new ServiceSettings();
        // A null folder counts like a missing file: the defaults, with no warning.
        if (dataDirectory == null) return s;
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path)) return s;
        string text;
        // A file that vanishes after the Exists check still ends in the defaults, because
        // FileNotFoundException is an IOException.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("services.json: cannot read it (" + e.Message + "); using the defaults.");
            return s;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // EnumerateObject throws InvalidOperationException on an array or a bare value, which
            // the JsonException handler below would let through, so the kind is tested first.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning("services.json: it does not hold a JSON object; using the defaults.");
                return s;
            }
            // Names must match in exact case, and a bad value affects only its own key:
            // {"analytics": false, "remoteConfigUrl": 5} gives analytics off and a null
            // remoteConfigUrl.
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "remoteConfigUrl":
                        s.remoteConfigUrl = Url(p);
                        break;
                    case "analyticsUrl":
                        s.analyticsUrl = Url(p);
                        break;
                    case "analytics":
                        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) s.analytics = p.Value.GetBoolean();
                        else Debug.LogWarning("services.json: \"analytics\" should be true or false; analytics stay on.");
                        break;
                    default:
                        Debug.LogWarning("services.json: unknown key \"" + p.Name + "\" is ignored.");
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            Debug.LogWarning("services.json: not valid JSON (" + e.Message + "); using the defaults.");
            return new ServiceSettings();
        }
        return s;
    }

    private static string? Url(JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.Null) return null;
        if (p.Value.ValueKind != JsonValueKind.String)
        {
            Debug.LogWarning("services.json: \"" + p.Name + "\" should be a text URL; it is not used.");
            return null;
        }
        var text = p.Value.GetString() ?? "";
        // Empty text means unset, just like a JSON null, so neither gives a warning.
        if (text.Length == 0) return null;
        if (!HttpFetch.IsWebUrl(text))
        {
            Debug.LogWarning("services.json: \"" + p.Name + "\" must be an http or https URL; it is not used.");
            return null;
        }
        return text;
    }
}
