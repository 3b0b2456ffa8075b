using Tumbleton.Assets;
using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Autoplay;

/// <summary>
/// Plays a map scene by tapping from what it can see: the beat schedule (the next beat that will place a level and
/// so close a floor above the jelly), the music position, and the jelly's state (on ground, stuck, its jump speed).
/// It jumps so that the jelly's apex comes as the floor closes, starts runs, and declines continue offers (Escape)
/// unless told to watch the continue video, when it taps for the video and again to resume.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    /// <summary>Frames to wait in a fresh scene before the first tap.</summary>
    public int startDelayFrames = 30;

    /// <summary>Tap again to start a new run after a run has ended (desktop play); off for one headless run.</summary>
    public bool restart = true;

    /// <summary>Never jump when the floor closes sooner than this (the jelly could not clear it any more).</summary>
    public float minLead = 0.25f;

    /// <summary>Added to the time to apex: positive jumps earlier.</summary>
    public float leadBias = 0.0f;

    /// <summary>Take the continue offer: watch the rewarded video and resume the run (else decline it).</summary>
    public bool continueWithVideo;

    public AutoplayInput? input;

    /// <summary>Taps planned from the music alone (the beat and random bots); null plays as the perfect bot.</summary>
    public TapPolicy? policy;

    private int framesInScene;
    private int jumpedFor = -1;
    private bool declined;
    private bool live;
    private int seen = -1;
    private int placed = -1;
    private int startTappedAt = -2;

    /// <summary>Jumps made in this scene.</summary>
    public int Jumps { get; private set; }

    protected override void Update()
    {
        framesInScene++;
        var gm = GameManager.Instance;
        if (gm is null || input is null)
        {
            return;
        }

        if (gm.GameState != GameState.Playing)
        {
            live = false;
            seen = -1;
            placed = -1;
        }

        switch (gm.GameState)
        {
            case GameState.Prepare when !IsAlive(gm.playerController) && framesInScene >= startDelayFrames && framesInScene != startTappedAt + 1:
                // every other frame, so each tap is a new press and a release: a pointer resting on the character
                // selection turns the press into the selection's tap, which it sees on the release
                startTappedAt = framesInScene;
                jumpedFor = -1;
                declined = false;
                input.Tap();
                break;
            case GameState.PreGameOver when GetComponent<RunStarter>() is { AwaitingContinueTap: true }:
                if (framesInScene % 2 == 0)
                {
                    input.Tap(); // the video was watched: resume (a tap every other frame, so each is a new press)
                }

                break;
            case GameState.PreGameOver when !declined:
                declined = true;
                if (continueWithVideo)
                {
                    input.Tap(); // asks for the video
                }
                else
                {
                    input.Escape();
                }

                break;
            case GameState.GameOver when restart && framesInScene % 60 == 0:
                jumpedFor = -1;
                declined = false;
                input.Tap();
                break;
            case GameState.Playing:
                declined = false;
                Play(gm);
                break;
        }
    }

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
            if (policy.Due(GameManager.SoundTime, Time.DeltaTime, out float at))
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

        int beat = placed >= 0 && placed != jumpedFor && CloseTime(gm, placed) - GameManager.MusicTime >= minLead ? placed : upcoming;
        if (beat < 0 || beat == jumpedFor)
        {
            return;
        }

        // the tap is seen next frame, when the music is one frame further on
        float toClose = CloseTime(gm, beat) - GameManager.MusicTime - Time.DeltaTime;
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
