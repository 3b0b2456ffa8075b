using Tumbleton.Assets;
using Tumbleton.Frontend;
using Tumbleton.Platform;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Autoplay;

/// <summary>
/// Plays a map scene through its screens, pressing their buttons where they are drawn: "Tap to Play", the continue
/// offer's continue (when told to watch the video) or its decline, "Tap to Continue" after the video, and at the
/// game over restart (a tester's song) or home while the process wants more runs. During a run it taps from what it
/// can see: the beat schedule (the next beat that will place a level and so close a floor above the jelly), the music
/// position, and the jelly's state (on ground, stuck, its jump speed), so that the jelly's apex comes as the floor
/// closes; or as its tap policy plans.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    /// <summary>Frames to wait in a fresh scene before the first tap.</summary>
    public int startDelayFrames = 30;

    /// <summary>A replay's: the scene frame its run started on; the play click then waits so the run starts on that frame again (0: as soon as it can).</summary>
    public int runStartFrame;

    // frames from the frame a click is decided in to the frame its release starts the run
    private const int PlayClickLag = 2;

    /// <summary>Seconds a continue video may take before the bot gives up on it and declines.</summary>
    public float videoPatience = 8f;

    /// <summary>Never jump when the floor closes sooner than this (the jelly could not clear it any more).</summary>
    public float minLead = 0.25f;

    /// <summary>Added to the time to apex: positive jumps earlier.</summary>
    public float leadBias = 0.0f;

    /// <summary>Take the continue offer: watch the rewarded video and resume the run (else decline it).</summary>
    public bool continueWithVideo;

    /// <summary>A tester's song: the next run restarts it here instead of going home to the list.</summary>
    public bool sameSong;

    public AutoplayInput? input;

    /// <summary>The recorder of the process's runs: at the game over the bot goes on while it wants more (none: always).</summary>
    public RunRecorder? recorder;

    /// <summary>Taps planned from the music alone (the beat and random bots); null plays as the perfect bot.</summary>
    public TapPolicy? policy;

    private int framesInScene;
    private int jumpedFor = -1;
    private bool live;
    private int seen = -1;
    private int placed = -1;
    private int clickedAt = -2;
    private float askedVideoAt = -1f;
    private bool leaving;

    /// <summary>Jumps made in this scene.</summary>
    public int Jumps { get; private set; }

    protected override void Update()
    {
        framesInScene++;
        var gm = GameManager.Instance;
        var ui = UIManager.Instance;
        if (gm is null || input is null || ui is null)
        {
            return;
        }

        if (gm.GameState != GameState.Playing)
        {
            live = false;
            seen = -1;
            placed = -1;
        }

        if (gm.GameState == GameState.Playing)
        {
            askedVideoAt = -1f;
            Play(gm);
            return;
        }

        // a click is pressed in the next frame and released in the one after: the next waits until the screen has
        // answered it; nothing while an ad covers the screen, nor in the frame it closed
        if (framesInScene < startDelayFrames || framesInScene <= clickedAt + 3 || AdCovers || leaving)
        {
            return;
        }

        if (Shown(ui.playBtn) && CharacterScroller.Instance is { notEnoughCoins.ActiveInHierarchy: true } chooser)
        {
            Click(Find(chooser.SceneObject, "Previous")); // a character it cannot buy: back towards the free first one
        }
        else if (Shown(ui.playBtn) && runStartFrame > 0 && framesInScene < runStartFrame - PlayClickLag)
        {
            // a replay's run starts on its recorded frame: the physics steps then fall as they fell
        }
        else if (Shown(ui.playBtn))
        {
            jumpedFor = -1;
            Click(ui.playBtn!.Transform.GetChild(0)); // "Tap to Play", or "Tap to Continue" after a video
        }
        else if (gm.GameState == GameState.PreGameOver && Shown(ui.preGameOver))
        {
            Offer(ui);
        }
        else if (gm.GameState == GameState.GameOver && Shown(ui.gameOver) && (recorder is null || recorder.WantsMore) && framesInScene % 60 == 0)
        {
            if (sameSong)
            {
                Click(ui.restartBtn!.Transform);
            }
            else
            {
                leaving = true; // home opens the list, whose bot picks the next song
                Click(Find(ui.gameOver!, "Home"));
            }
        }
    }

    // the continue offer: ask for the video once (when told to), else, or when it never comes, decline once offered
    private void Offer(UIManager ui)
    {
        var panel = ui.preGameOver!.Transform;
        if (continueWithVideo && askedVideoAt < 0f)
        {
            askedVideoAt = Time.TimeSinceStart;
            Click(panel.GetChild(3));
            return;
        }

        var decline = panel.GetChild(5);
        bool gaveUp = askedVideoAt >= 0f && Time.TimeSinceStart - askedVideoAt > videoPatience;
        if (decline.SceneObject.ActiveInHierarchy && (!continueWithVideo || gaveUp))
        {
            Click(decline);
        }
    }

    private void Click(Transform target)
    {
        clickedAt = framesInScene;
        var rect = target.GetComponent<RectTransform>() ?? throw new InvalidOperationException(target.SceneObject.Name + " is not drawn on a canvas");
        input!.Click(rect.ScreenRect.Center);
    }

    private static Transform Find(SceneObject root, string name)
    {
        foreach (var t in root.GetComponentsInChildren<RectTransform>())
        {
            if (t.SceneObject.Name == name)
            {
                return t.Transform;
            }
        }

        throw new InvalidOperationException("no " + name + " under " + root.Name);
    }

    private static bool AdCovers => AdNetworkSdk.Showing.Count > 0 || Time.FrameCount - AdNetworkSdk.LastClosedFrame <= 1;

    private static bool Shown(SceneObject? o) => o is not null && o.ActiveInHierarchy;

    private void Play(GameManager gm)
    {
        if (policy is not null)
        {
            if (!live)
            {
                live = true;
                policy.Begin(gm);
            }

            // a bot that only listens taps by what it hears: the music source's own clock
            if (policy.Due(GameManager.Clock.SoundTime, Time.DeltaTime, out float at))
            {
                Jumps++;
                input!.Tap(at);
            }

            return;
        }

        if (gm.playerController is not PlayerController player || player.GetComponent<JellyPhysics>() is not { } jelly)
        {
            return;
        }

        // a floor shuts after its beat, when the schedule has already moved on to the next one: remember the
        // beat it went past, whose level is up and still open
        int upcoming = NextClosingBeat(gm);
        if (seen >= 0 && upcoming != seen)
        {
            placed = seen;
        }

        seen = upcoming;
        if (!jelly.onGround || jelly.stuck)
        {
            return;
        }

        float now = GameManager.Clock.Time;
        int beat = placed >= 0 && placed != jumpedFor && CloseTime(gm, placed) - now >= minLead ? placed : upcoming;
        if (beat < 0 || beat == jumpedFor)
        {
            return;
        }

        // the tap is seen next frame, when the music is one frame further on
        float toClose = CloseTime(gm, beat) - now - Time.DeltaTime;
        float rise = jelly.jumpForce / (MathF.Abs(Physics.Gravity.Y) * gm.lowjump);
        if (toClose <= rise + leadBias && toClose >= minLead)
        {
            jumpedFor = beat;
            Jumps++;
            input!.Tap();
        }
    }

    /// <summary>The music time at which the floor of the level placed for <paramref name="beat"/> has shut.</summary>
    public static float CloseTime(GameManager gm, int beat) => gm.timesBit[beat] - BeatSchedule.LevelLead + Tuning.CloseTime;

    /// <summary>The next beat at which the schedule places a level (its floor closes on that beat), or -1.</summary>
    public static int NextClosingBeat(GameManager gm) => gm.Schedule.NextClosingBeat(gm.index, gm.indexOld);
}
