using Borvi.Engine.Core;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>
/// Opens the privacy-policy page in the system's browser. Only an absolute http or https address is opened, and it is
/// handed to the browser as one argument of its own, never through a shell, so a damaged or hostile setting cannot
/// run anything.
/// </summary>
public class ShowPrivacy : Component
{
    public string privacyUrl = "https://borvigame.example/privacy";

    protected override void OnStart() => GetComponent<UiButton>()?.onClick.AddListener(ShowTerms);

    public void ShowTerms()
    {
        if (SafeAddress(privacyUrl) is not { } address)
        {
            GameEngine.Current.Log.Warning($"The privacy page's address '{privacyUrl}' is not an http or https address; it is not opened.");
            return;
        }
        var opener = GameEngine.Current.Services.Get<IUrlOpener>() ?? new SystemBrowser();
        if (!opener.Open(address)) GameEngine.Current.Log.Warning($"The system's browser could not be started for {address}.");
    }

    /// <summary>The address when it is an absolute http or https one without spaces or control characters; else none.</summary>
    public static Uri? SafeAddress(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        return uri.Host.Length == 0 ? null : uri;
    }
}

/// <summary>Opens an address in a browser (a service, so tests can stand in for the system's).</summary>
public interface IUrlOpener
{
    bool Open(Uri address);
}

/// <summary>The system's browser, started as a program with the address as its one argument (no shell in between).</summary>
public sealed class SystemBrowser : IUrlOpener
{
    public bool Open(Uri address)
    {
        var (program, leading) = OperatingSystem.IsWindows() ? ("rundll32.exe", "url.dll,FileProtocolHandler")
            : OperatingSystem.IsMacOS() ? ("open", null)
            : ("xdg-open", (string?)null);
        var start = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false };
        if (leading is not null) start.ArgumentList.Add(leading);
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = System.Diagnostics.Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
