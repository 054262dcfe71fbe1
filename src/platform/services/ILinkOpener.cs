namespace SilentMission.Platform.Services;

/// <summary>Opens an outgoing link in the system browser. Implementations accept only absolute http and https URLs.</summary>
public interface ILinkOpener
{
    /// <returns>True when the link was handed to the browser.</returns>
    bool Open(string url);
}

/// <summary>Records links instead of opening them (tests, headless runs).</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        if (!LinkRules.IsOpenable(url))
        {
            return false;
        }

        _opened.Add(url);
        return true;
    }
}

public static class LinkRules
{
    /// <summary>Only absolute http and https URLs leave the game.</summary>
    public static bool IsOpenable(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(uri.Host);

    /// <summary>
    /// <paramref name="url"/> as a log line may show it: a user name and password written into the
    /// address are left out, and the rest is made printable.
    /// </summary>
    public static string ForLog(string? url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.UserInfo.Length > 0)
        {
            url = new UriBuilder(uri) { UserName = string.Empty, Password = string.Empty }.Uri.AbsoluteUri;
        }

        return Log.LogText.Printable(url);
    }
}

/// <summary>Marks the panel holder of a screen, whose active children a debug dump lists by index.</summary>
public interface IPanelHolder
{
    IReadOnlyList<Engine.GameObject> Panels { get; }
}
