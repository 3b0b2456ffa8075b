using System.Collections;
using Tumbleton.Engine;

namespace Corvane.Utils;

/// <summary>
/// Runs one web download as a routine: a stall limit counted in checks (one a frame), progress reports and a bounded
/// number of retries. Its object is kept across scene changes, once per name.
/// </summary>
public class DownloadFileUtil : SingletonMono<DownloadFileUtil>
{
    /// <summary>Stalled checks after which a 0.05 s pause comes before the next check.</summary>
    private const int FreezeChecks = 21;

    /// <summary>Checks per second of <c>secondTimeout</c>.</summary>
    private const int ChecksPerSecond = 10;

    /// <summary>
    /// Downloads <paramref name="url"/>; <paramref name="resultCallback"/> gets the finished request (which may carry an
    /// error), or null once every attempt has failed or for an empty URL. At most <paramref name="maxRetry"/> + 1 attempts.
    /// </summary>
    public void OnDownloadFile(string? url, Action<WebRequest?>? resultCallback, Action<float>? processCallback, float secondTimeout, bool isCacheWWW, int maxRetry = 3, float wait = 0)
    {
        if (string.IsNullOrEmpty(url))
        {
            resultCallback?.Invoke(null);
            return;
        }

        if (secondTimeout < 0)
        {
            secondTimeout = 1;
        }

        StartCoroutine(Watch(url, resultCallback, processCallback, secondTimeout, isCacheWWW, maxRetry, 0, wait));
    }

    /// <summary>Starts the next attempt (no initial wait) while <paramref name="retryCount"/> is below <paramref name="maxRetry"/>; else reports null.</summary>
    public void RetryAttempDownloadFile(string url, Action<WebRequest?>? resultCallback, Action<float>? processCallback, float secondTimeout, bool isCacheWWW, int maxRetry, int retryCount)
    {
        if (retryCount < maxRetry)
        {
            StartCoroutine(Watch(url, resultCallback, processCallback, secondTimeout, isCacheWWW, maxRetry, retryCount + 1, 0));
            return;
        }

        resultCallback?.Invoke(null);
    }

    /// <summary>The stall limit in checks for a timeout in seconds.</summary>
    internal static float StallLimit(float secondTimeout) => secondTimeout * ChecksPerSecond;

    protected override void Start()
    {
        if (GetComponent<GlobalData>() is null)
        {
            SceneObject.AddComponent<GlobalData>();
        }
    }

    private IEnumerator Watch(string url, Action<WebRequest?>? resultCallback, Action<float>? processCallback, float secondTimeout, bool isCacheWWW, int maxRetry, int retryCount, float wait)
    {
        if (wait > 0)
        {
            yield return new WaitForSeconds(wait);
        }

        if (ResourceLoaderManager.Instance.GetWWW(url) is { } kept)
        {
            resultCallback?.Invoke(kept);
            processCallback?.Invoke(1f);
            yield break;
        }

        var request = WebRequest.Get(url);
        request.Send();
        float cachePercent = 0;
        int unDownLoadStep = 0;
        int freezeTime = 0;
        bool isFailDownload = false;
        while (true)
        {
            if (request.IsDone)
            {
                if (isFailDownload)
                {
                    RetryAttempDownloadFile(url, resultCallback, processCallback, secondTimeout, isCacheWWW, maxRetry, retryCount);
                    yield break;
                }

                if (isCacheWWW)
                {
                    ResourceLoaderManager.Instance.AddWWW(url, request);
                }

                resultCallback?.Invoke(request);
                yield break;
            }

            float progress = request.Progress;
            bool pause = false;
            if (progress != cachePercent)
            {
                cachePercent = progress;
                unDownLoadStep = 0;
                processCallback?.Invoke(progress);
            }
            else
            {
                unDownLoadStep++;
                if (unDownLoadStep > StallLimit(secondTimeout))
                {
                    // the stalled request is left to its own stall timeout; the next attempt starts now
                    RetryAttempDownloadFile(url, resultCallback, processCallback, secondTimeout, isCacheWWW, maxRetry, retryCount);
                    yield break;
                }

                processCallback?.Invoke(cachePercent);
                freezeTime++;
                if (freezeTime >= FreezeChecks)
                {
                    freezeTime = 0;
                    pause = true;
                }
            }

            if (request.Error is not null)
            {
                isFailDownload = true;
            }

            yield return pause ? new WaitForSeconds(0.05f) : null;
        }
    }
}
