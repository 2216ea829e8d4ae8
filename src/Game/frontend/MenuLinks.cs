namespace DeadshotOps.Game;

/// <summary>
/// The four outside links of the main menu, kept in one place. Only http and https links are opened
/// (<see cref="Application.OpenURL"/> refuses anything else).
/// </summary>
public static class MenuLinks
{
    /// <summary>The publisher's other games ("more").</summary>
    public const string MoreGames = "https://deadshot-ops.example.com/games";

    /// <summary>The developer's store page ("openURL").</summary>
    public const string Developer = "https://deadshot-ops.example.com/developer";

    /// <summary>The game's own store page ("rate").</summary>
    public const string RateUs = "https://deadshot-ops.example.com/rate";

    /// <summary>The privacy policy ("policy" and the splash's prompt).</summary>
    public const string PrivacyPolicy = "https://deadshot-ops.example.com/privacy";

    /// <summary>Opens a configured link if it is a plain web link; anything else is logged and dropped.</summary>
    public static void Open(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning("Refusing to open link: " + url);
            return;
        }
        Application.OpenURL(uri.AbsoluteUri);
    }
}
