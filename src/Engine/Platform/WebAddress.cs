namespace Holdout.Engine.Platform;

/// <summary>The one rule for addresses handed to a browser: absolute http or https with a host, nothing else.</summary>
public static class WebAddress
{
    /// <summary>Checks <paramref name="text"/>; on success <paramref name="uri"/> is the parsed address.</summary>
    public static bool TryParse(string? text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri, out string problem)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the address is empty";
            return false;
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed))
        {
            problem = "the address is not absolute";
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            problem = $"scheme '{parsed.Scheme}' is not http or https";
            return false;
        }

        if (string.IsNullOrEmpty(parsed.Host))
        {
            problem = "the address has no host";
            return false;
        }

        uri = parsed;
        problem = string.Empty;
        return true;
    }

    /// <summary>Scheme and host only: paths and query strings may carry tokens and stay out of the log.</summary>
    public static string Describe(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        return uri.IsAbsoluteUri && !string.IsNullOrEmpty(uri.Host) ? uri.Scheme + "://" + uri.Host : uri.IsAbsoluteUri ? uri.Scheme + ":" : "(relative address)";
    }
}
