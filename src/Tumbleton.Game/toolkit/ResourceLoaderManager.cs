using System.Numerics;
using Tumbleton.Engine;

namespace Corvane.Utils;

/// <summary>
/// Remote images and downloads kept by URL: finished requests, textures and sprites (square or whole), an optional PNG
/// cache in the writable folder named after the URL's last path piece, and the operations that release them.
/// </summary>
public class ResourceLoaderManager : Singleton<ResourceLoaderManager>
{
    /// <summary>Finished, error-free downloads kept for reuse.</summary>
    public readonly Dictionary<string, WebRequest> dicResourceLoader = new(StringComparer.Ordinal);

    /// <summary>Textures taken from finished downloads.</summary>
    public readonly Dictionary<string, Texture2D> dicTextureLoader = new(StringComparer.Ordinal);

    /// <summary>Sprites made from those textures.</summary>
    public readonly Dictionary<string, Sprite> dicSpriteLoader = new(StringComparer.Ordinal);

    /// <summary>Square-sprite downloads in progress.</summary>
    public readonly Dictionary<string, Action<Sprite>?> dicWait = new(StringComparer.Ordinal);

    /// <summary>The map of kept downloads.</summary>
    public Dictionary<string, WebRequest> GetLoader() => dicResourceLoader;

    /// <summary>The kept, error-free request of <paramref name="url"/>, or null.</summary>
    public WebRequest? GetWWW(string url) =>
        dicResourceLoader.TryGetValue(url, out var w) && w.Error is null ? w : null;

    /// <summary>Keeps <paramref name="w"/> under <paramref name="key"/> when it exists and has no error.</summary>
    public void AddWWW(string key, WebRequest? w)
    {
        if (w is not null && w.Error is null)
        {
            dicResourceLoader[key] = w;
        }
    }

    /// <summary>Forgets the kept request of <paramref name="url"/>.</summary>
    public void ClearWWW(string url) => dicResourceLoader.Remove(url);

    /// <summary>
    /// Delivers the texture of <paramref name="url"/>: from memory, a kept request, or a download (5 s stall limit, 3
    /// retries). With <paramref name="needRetry"/> a failed download starts again up to <paramref name="maxRetry"/> times,
    /// then calls <paramref name="error"/>; without it a failure is silent.
    /// </summary>
    public void DownLoadTexture(string? url, Action<Texture2D>? callback = null, Action? error = null, bool needRetry = false, int maxRetry = 0, float wait = 0)
    {
        if (string.IsNullOrEmpty(url))
        {
            error?.Invoke();
            return;
        }

        if (dicTextureLoader.TryGetValue(url, out var stored))
        {
            callback?.Invoke(stored);
            return;
        }

        if (GetWWW(url) is { } kept)
        {
            if (kept.Texture is { } texture && EngineObject.IsAlive(texture))
            {
                dicTextureLoader[url] = texture;
                callback?.Invoke(texture);
            }

            return;
        }

        DownloadFileUtil.Instance.OnDownloadFile(url, request =>
        {
            if (request is not null && request.Error is null)
            {
                // a body that is not an image gives no texture: nothing to store or hand over
                if (request.Texture is { } texture)
                {
                    dicTextureLoader[url] = texture;
                    callback?.Invoke(texture);
                }
            }
            else if (needRetry)
            {
                if (maxRetry <= 0)
                {
                    error?.Invoke();
                }
                else
                {
                    maxRetry--;
                    DownLoadTexture(url, callback, error, needRetry, maxRetry, wait);
                    Log.Error("retry: " + maxRetry);
                }
            }
        }, _ => { }, 5, true, 3, wait);
    }

    /// <summary>Delivers the largest centred square of the texture of <paramref name="url"/> as a sprite; one callback per pending URL.</summary>
    public void DownloadSprite(string? url, Action<Sprite>? callback = null)
    {
        if (string.IsNullOrEmpty(url))
        {
            return;
        }

        if (dicSpriteLoader.TryGetValue(url, out var stored))
        {
            callback?.Invoke(stored);
            return;
        }

        if (dicWait.ContainsKey(url))
        {
            return;
        }

        dicWait[url] = callback;
        DownLoadTexture(url, texture =>
        {
            if (!EngineObject.IsAlive(texture))
            {
                return;
            }

            var sprite = Sprite.Create(texture, SquareOf(texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
            dicSpriteLoader[url] = sprite;
            if (callback is not null)
            {
                callback(sprite);
                dicWait.Remove(url);
            }
        });
    }

    /// <summary>Delivers a sprite of the whole texture of <paramref name="url"/>, through the PNG cache when <paramref name="cacheLocal"/>.</summary>
    public void DownloadSpriteDefault(string? url, Action<Sprite>? callback = null, bool cacheLocal = false)
    {
        if (string.IsNullOrEmpty(url))
        {
            return;
        }

        string? file = CacheFileName(url);
        if (cacheLocal && file is null)
        {
            Log.Warning("no cache file name in " + url.Split('?', '#')[0] + ": loading without the cache");
            cacheLocal = false;
        }

        bool isLocal = false;
        string source = url;
        if (cacheLocal && CheckExistCacheFile(file!))
        {
            source = GetPathFileCache(file!);
            isLocal = true;
        }

        if (dicSpriteLoader.TryGetValue(source, out var stored))
        {
            if (EngineObject.IsAlive(stored))
            {
                callback?.Invoke(stored);
                return;
            }

            dicSpriteLoader.Remove(source);
        }

        DownLoadTexture(source, texture =>
        {
            if (!EngineObject.IsAlive(texture))
            {
                return;
            }

            var sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
            dicSpriteLoader[source] = sprite;
            if (cacheLocal && !isLocal)
            {
                SaveToLocalCacheFile(texture, file!);
            }

            callback?.Invoke(sprite);
        });
    }

    /// <summary>Writes <paramref name="tex"/> as PNG to the cache path of <paramref name="file"/>, replacing it whole; a failed write is logged.</summary>
    public void SaveToLocalCacheFile(Texture2D tex, string file)
    {
        ArgumentNullException.ThrowIfNull(tex);
        try
        {
            AtomicFile.WriteAllBytes(CachePath(file), tex.EncodeToPng());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the sprite is in memory already; only the next launch downloads it again
            Log.Warning("downloaded image " + file + " could not be cached: " + e.Message);
        }
    }

    /// <summary>Whether the cache path of <paramref name="file"/> exists.</summary>
    public bool CheckExistCacheFile(string file) => File.Exists(CachePath(file));

    /// <summary>"file://" followed by the cache path of <paramref name="file"/>.</summary>
    public string GetPathFileCache(string file) => "file://" + CachePath(file);

    /// <summary>Releases one download: its texture destroyed, the request disposed, the URL dropped from every map.</summary>
    public void DisposeWWW(string url, WebRequest? w)
    {
        if (w is null)
        {
            return;
        }

        try
        {
            if (w.Texture is { } texture)
            {
                EngineObject.DestroyImmediate(texture);
            }

            w.Dispose();
            dicSpriteLoader.Remove(url);
            dicTextureLoader.Remove(url);
            dicResourceLoader.Remove(url);
        }
        catch (Exception e)
        {
            Log.Error("Unload Resource Exception:" + url + e.Message);
        }
    }

    /// <summary>Destroys the live texture under <paramref name="key"/> and drops it from the texture and request maps.</summary>
    public void RemoveTexture(string key)
    {
        try
        {
            var texture = dicTextureLoader[key];
            if (EngineObject.IsAlive(texture))
            {
                EngineObject.DestroyImmediate(texture);
                dicTextureLoader.Remove(key);
                dicResourceLoader.Remove(key);
            }
        }
        catch (KeyNotFoundException)
        {
            Log.Error("Unload Resource Not Find");
        }
    }

    /// <summary>Disposes kept audio downloads (URLs holding ".mp3"); this engine's requests carry no asset bundles.</summary>
    public void FreeAudioAndAssetBundle()
    {
        try
        {
            var released = new List<string>();
            foreach (var (url, w) in dicResourceLoader)
            {
                if (w is not null && w.Error is null && url.Contains(".mp3", StringComparison.Ordinal))
                {
                    w.Dispose();
                    released.Add(url);
                }
            }

            foreach (var url in released)
            {
                dicResourceLoader.Remove(url);
            }
        }
        catch (Exception e)
        {
            Log.Error("Unload Resource Exception:" + e.Message);
        }
    }

    /// <summary>Destroys every kept texture, disposes every request and clears the sprite, texture and request maps.</summary>
    public void FreeMemory()
    {
        try
        {
            foreach (var w in dicResourceLoader.Values)
            {
                if (w.Texture is { } texture)
                {
                    EngineObject.DestroyImmediate(texture);
                }

                w.Dispose();
            }
        }
        catch (Exception e)
        {
            Log.Error("Unload Resource Exception:" + e.Message);
        }

        dicSpriteLoader.Clear();
        dicTextureLoader.Clear();
        dicResourceLoader.Clear();
    }

    /// <summary>
    /// The cache file name of <paramref name="url"/>: its last piece after "/" and "\" with characters a file name cannot
    /// hold made "_"; null when that piece is empty, "." or "..", which could only name a folder.
    /// </summary>
    internal static string? CacheFileName(string url)
    {
        string last = url.Replace('\\', ',').Replace('/', ',').Split(',')[^1];
        if (last.Length == 0 || last == "." || last == "..")
        {
            return null;
        }

        var invalid = Path.GetInvalidFileNameChars();
        var chars = last.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (Array.IndexOf(invalid, chars[i]) >= 0 || chars[i] is ':' or '?' or '*' or '"' or '<' or '>' or '|')
            {
                chars[i] = '_';
            }
        }

        return new string(chars);
    }

    /// <summary>Forgets the manager (the process reset).</summary>
    internal static void Forget() => singleton = null;

    private static string CachePath(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        return FileUtilities.GetWritableFolder() + "/" + file + (file.Contains(".png", StringComparison.Ordinal) ? "" : ".png");
    }

    private static Rect SquareOf(int width, int height) =>
        width > height
            ? new Rect(width / 2 - height / 2, 0, height, height)
            : new Rect(0, height / 2 - width / 2, width, width);
}
