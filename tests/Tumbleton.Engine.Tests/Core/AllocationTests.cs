/*
 * Drives 300 behaviours with endless coroutines through a headless host and asserts that a steady
 * frame allocates nothing. Worker supplies the callbacks and three routines, which between them
 * wait on null, a condition, game time, real time, the frame end and the fixed step. The test
 * starts them, runs 120 frames so that one-time costs are over, then measures batches of 200.
 */
using System.Collections;
using Tumbleton.Engine;
using Tumbleton.Engine.Tests.Support;

namespace Tumbleton.Engine.Tests.Core;

public class AllocationTests
{
    [Fact]
    public void A_steady_frame_of_hundreds_of_behaviours_and_routines_allocates_nothing()
    {
        var host = new HeadlessHost();
        var ticks = 0;
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("o" + i);
            var w = (i % 3 == 0 ? o.CreateChild("child") : o).AddComponent<Worker>();
            w.StartCoroutine(w.EveryFrame());
            w.StartCoroutine(w.Timed());
            if (i % 10 == 0)
            {
                w.StartCoroutine(w.AtFrameEndAndFixedStep());
                w.InvokeRepeating(() => ticks++, 0.05f, 0.05f);
            }
        }

        host.Run(120);
        Assert.Equal(0, Allocation.LeastOf(3, () => host.Run(200)));
        // 30 of the 300 workers repeat the invoke, so this asks for over 100 ticks each on average
        // and shows that the timers fired.
        Assert.True(ticks > 30 * 100);
        Assert.Equal(0, host.Loop.ErrorCount);
    }

    private sealed class Worker : Behaviour
    {
        /// <summary>
        /// The wait objects are made once and yielded again and again; a new one at each yield
        /// would itself allocate and fail the test.
        /// </summary>
        private static readonly WaitForSeconds GameWait = new(0.05f);
        private static readonly WaitForSecondsRealtime RealWait = new(0.03f);
        private readonly WaitUntil condition;
        private int n;

        /// <summary>
        /// Built in the constructor because a field initializer cannot refer to the instance field
        /// n.
        /// </summary>
        public Worker() => condition = new WaitUntil(() => n % 2 == 0);

        protected override void FixedUpdate() => n++;

        protected override void Update() => n++;

        protected override void LateUpdate() => n++;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                yield return condition;
            }
        }

        public IEnumerator Timed()
        {
            while (true)
            {
                yield return GameWait;
                yield return RealWait;
            }
        }

        public IEnumerator AtFrameEndAndFixedStep()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                yield return WaitForFixedUpdate.Instance;
            }
        }
    }
}
