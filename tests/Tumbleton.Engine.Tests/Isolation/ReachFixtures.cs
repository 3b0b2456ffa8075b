namespace Tumbleton.Engine.Tests.Isolation;

/// <summary>Code that reaches the process state in each way the reader follows, and code that does not.</summary>
internal static class ReachFixtures
{
    public static class Arithmetic
    {
        private static readonly int[] Table = [1, 2, 3];

        public static Color Mix(int n) => Color.Lerp(Color.ParseHtml("#7809C3"), Color.White, Table.Sum() * n / 10f);
    }

    public static class MakesAnObject
    {
        public static SceneObject Make() => new("made");
    }

    public static class Logs
    {
        public static void Say() => Log.Info("said");
    }

    public static class SetsTheEnvironment
    {
        public static void Set() => Environment.SetEnvironmentVariable("TUMBLETON_REACH_FIXTURE", "1");
    }

    public static class ThroughADelegate
    {
        public static Func<int> Frames() => Clock.Frames;
    }

    public static class ThroughWhatItMakes
    {
        public static void Use()
        {
            using var held = new Holder();
        }
    }

    // reached only as a delegate's target or through what is made: neither is nested in the code that reaches it
    private static class Clock
    {
        public static int Frames() => Time.FrameCount;
    }

    private sealed class Holder : IDisposable
    {
        public void Dispose() => _ = Time.DeltaTime;
    }
}
