namespace Grainbridge.Services;

/// <summary>
/// How a service address appears in logs, listings and stored outcomes: a user name, password, query
/// or fragment of an http(s) address may carry a secret (a token after "#" is common), so they are
/// shown as "***". A file path is shown as it is.
/// </summary>
public static class AddressText
{
    public static string Shown(string location)
    {
        if (!Uri.TryCreate(location, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return location;
        }

        if (uri.UserInfo.Length == 0 && uri.Query.Length <= 1 && uri.Fragment.Length <= 1)
        {
            return location;
        }

        var shown = new UriBuilder(uri);
        if (uri.UserInfo.Length > 0)
        {
            shown.UserName = "***";
            shown.Password = "";
        }

        if (uri.Query.Length > 1)
        {
            shown.Query = "***";
        }

        if (uri.Fragment.Length > 1)
        {
            shown.Fragment = "***";
        }

        return shown.Uri.AbsoluteUri;
    }

    public static string Shown(Uri address) => Shown(address.OriginalString);
}
