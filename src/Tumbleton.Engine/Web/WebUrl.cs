namespace Tumbleton.Engine;

/// <summary>What a request's address points at: a local file, an http(s) resource, or something unsupported.</summary>
internal readonly record struct WebUrl(WebUrl.Kind Type, string? FilePath, Uri? Uri, string SafeText)
{
    public enum Kind
    {
        File,
        Http,
        Unsupported,
    }

    /// <summary>Reads a file:// or http(s):// URL, or a plain (absolute or relative) file path.</summary>
    public static WebUrl Parse(string url)
    {
        if (!url.Contains("://", StringComparison.Ordinal))
        {
            string path;
            try
            {
                path = Path.GetFullPath(url);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                return new WebUrl(Kind.Unsupported, null, null, "(invalid path)");
            }

            return new WebUrl(Kind.File, path, null, path);
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return new WebUrl(Kind.Unsupported, null, null, "(invalid URL)");
        }

        if (uri.IsFile)
        {
            // LocalPath unescapes once: "%2520" in the URL is "%20" in the name
            return new WebUrl(Kind.File, uri.LocalPath, uri, uri.LocalPath);
        }

        var kind = uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps ? Kind.Http : Kind.Unsupported;
        return new WebUrl(kind, null, uri, Safe(uri));
    }

    /// <summary>The file:// URL of a local path, each segment escaped on its own, so '%', spaces and any letter come back as they were.</summary>
    public static string FromPath(string path)
    {
        var full = Path.GetFullPath(path);
        var segments = (Path.DirectorySeparatorChar == '/' ? full : full.Replace(Path.DirectorySeparatorChar, '/')).Split('/');
        for (int i = 0; i < segments.Length; i++)
        {
            // a drive ("C:") stays as it is; everything else is data
            bool drive = i == 0 && segments[i].Length == 2 && segments[i][1] == ':' && char.IsAsciiLetter(segments[i][0]);
            if (!drive)
            {
                segments[i] = Uri.EscapeDataString(segments[i]);
            }
        }

        var joined = string.Join('/', segments);
        return joined.StartsWith('/') ? "file://" + joined : "file:///" + joined;
    }

    /// <summary>Scheme, host, port and path only: queries, fragments and user info may carry secrets.</summary>
    public static string Safe(Uri uri) => uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
}
