/*
 * Checks that a coroutine yielding on a web request stays suspended while the response is pending,
 * then resumes on the thread that steps the loop. The server holds its answer until the test
 * releases it, so both phases are observed in a fixed order. Fetcher records what it sees at the
 * moment it resumes, and the test asserts on those fields afterwards.
 */
using System.Collections;
using System.Diagnostics;
using System.Text;

namespace Tumbleton.Engine.Tests.Web;

public class RoutineWaitTests
{
    private sealed class Fetcher : Behaviour
    {
        public WebRequest? Request;
        public int ResumedThread;
        /// <summary>
        /// Stays -1 until the routine passes its yield, which is how the test tells waiting from
        /// resumed.
        /// </summary>
        public int ResumedFrame = -1;
        public bool DoneWhenResumed;
        public string BodyWhenResumed = "";

        public IEnumerator Fetch(string url)
        {
            Request = WebRequest.Get(url);
            yield return Request.Send();
            ResumedThread = Environment.CurrentManagedThreadId;
            ResumedFrame = Time.FrameCount;
            DoneWhenResumed = Request.IsDone;
            BodyWhenResumed = Request.Text;
        }
    }

    [Fact]
    public void A_routine_waiting_on_a_request_resumes_on_the_main_thread_after_it_ends()
    {
        var host = new HeadlessHost();
        // Gates the response; waiting with the server's token lets disposal free the handler if
        // the test fails before the release.
        var answer = new TaskCompletionSource();
        using var server = new LoopbackServer(async (_, s, ct) =>
        {
            await answer.Task.WaitAsync(ct);
            await s.WriteAsync(LoopbackServer.Response(200, "OK", Encoding.ASCII.GetBytes("song07")), ct);
        });
        var fetcher = new SceneObject("Loader").AddComponent<Fetcher>();
        fetcher.StartCoroutine(fetcher.Fetch(server.Url("/song07.bin")));

        // Frames pass while the answer is held, so resuming here would mean the routine did not
        // wait for the request.
        host.Run(5);
        Assert.Equal(-1, fetcher.ResumedFrame);

        answer.SetResult();
        var watch = Stopwatch.StartNew();
        // The request finishes in real time, not frame time, so frames are stepped with short
        // sleeps, for ten seconds at most.
        while (fetcher.ResumedFrame < 0 && watch.Elapsed.TotalSeconds < 10)
        {
            host.Step();
            Thread.Sleep(1);
        }

        // This test thread calls Step, so it is the loop's main thread.
        Assert.Equal(Environment.CurrentManagedThreadId, fetcher.ResumedThread);
        Assert.True(fetcher.DoneWhenResumed);
        Assert.Equal("song07", fetcher.BodyWhenResumed);
        Assert.Null(fetcher.Request!.Error);
        fetcher.Request.Dispose();
    }
}
