using Corvane.Services;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Platform;

namespace Tumbleton.Boot;

/// <summary>Work started on workers ahead of need, so that no loading frame waits for a file or a compile.</summary>
public sealed partial class TumbletonGame
{
    // once per process: the code is compiled for the process, and a second compile of it would only cost a worker
    private static Task? servicesWarmUp;
    private static Task? engineWarmUp;

    /// <summary>
    /// Starts reading the shipped song catalogue on a worker (with it the JSON serializer's first set-up) and the
    /// warm-up compiles of <see cref="WarmUp"/>: a program calls it first, while it reads its command line and opens its
    /// log, and hands the task to the entry, whose <see cref="Prepare"/> waits for it. Only the shipped file: the
    /// player's imported songs live in the writable folder, which the command line may still move.
    /// </summary>
    public static Task Preload()
    {
#pragma warning disable RS0030 // the preload owns its worker: it reads a file and touches no scene state
        var read = Task.Run(static () =>
        {
            try
            {
                _ = DataSong.Load(Path.Combine(Folders.Assets, DataSong.FileName));
            }
            catch (InvalidDataException)
            {
                // the checks read the catalogue again on the main thread and say there what is wrong with it
            }
        });
#pragma warning restore RS0030
        WarmUp();
        return read;
    }

    /// <summary>
    /// Starts (once per process) compiling on workers the first physics step, the ad services' start (a tenth of a
    /// second into the loading scene) and the preferences' first save (two seconds in), so none is compiled in a
    /// loading frame. A host calls it as early as it can: a frame that calls code a worker is still compiling waits
    /// for that compile.
    /// </summary>
    public static void WarmUp()
    {
        PhysicsWarmUp.Start();
        servicesWarmUp ??= Precompile.InBackground(
            typeof(AdHelper), typeof(AdsProvider), typeof(AdsIronSource), typeof(AdNetworkSdk), typeof(AppsFlyerService),
            typeof(UserPropertiesTracker), typeof(AttributionSdk), typeof(RemoteConfigSdk), typeof(FirebaseManager), typeof(Corvane.Utils.DoOnMainThread),
            typeof(PrefsStore), typeof(AtomicFile));
    }

    /// <summary>
    /// Starts (once per process) compiling on a worker the loop, scene, UI and drawing code of the first frame, which
    /// builds the loading screen: a window's host calls it before opening the window, which takes about as long.
    /// Without a window nothing waits for the first frame, and the whole types cost more to compile than their calls.
    /// </summary>
    public static void WarmUpFirstFrame()
    {
        engineWarmUp ??= Precompile.InBackground(
            typeof(GameLoop), typeof(RoutineScheduler), typeof(SceneManager), typeof(SceneObject), typeof(EngineObject), typeof(Behaviour),
            typeof(Transform), typeof(RectTransform), typeof(Input), typeof(InputState), typeof(UISystem), typeof(RenderSystem), typeof(Canvas),
            typeof(Graphic), typeof(Image), typeof(Text), typeof(Button), typeof(Camera), typeof(Texture2D), typeof(Sprite), typeof(Material),
            typeof(Color), typeof(Rect), typeof(UIQuad), typeof(Screen), typeof(AudioSource), typeof(AudioClip));
    }
}
