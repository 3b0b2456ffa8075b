using Corvane.Services;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Frontend;

/// <summary>
/// The play button's tap: while the button shows, a release anywhere starts a run with the shown character (or buys
/// it), or resumes a continued run. Only a press the game has counts: one on another control (the selection's arrows
/// and buttons, the previews, which raise their own tap) or under an ad was taken by it.
/// </summary>
public sealed class TabPlayGame : Behaviour
{
    /// <summary>When set, the next tap continues the dead run instead of starting or buying.</summary>
    public bool checkContinue;

    private CharacterScroller? scroller;

    protected override void OnEnable()
    {
        scroller = CharacterScroller.Instance;
        if (scroller is not null)
        {
            scroller.Tapped += OnTap;
        }
    }

    protected override void OnDisable()
    {
        if (scroller is not null)
        {
            scroller.Tapped -= OnTap;
            scroller = null;
        }
    }

    protected override void Update()
    {
        if (Input.PointerReleased)
        {
            OnTap();
        }
    }

    /// <summary>The play tap: resume, or start (or buy); the process's first tap also starts the ads' first delay.</summary>
    public void OnTap()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (checkContinue)
        {
            checkContinue = false;
            GameManager.Instance!._StartContinueGame();
        }
        else if (CharacterScroller.Instance is { } chooser)
        {
            chooser.StartGameOrUnlockCharacter();
        }
        else
        {
            GameManager.Instance!.StartGame();
        }

        if (Utilities.firtRun)
        {
            Utilities.firtRun = false;
            AdsSettingManager.Instance?.TimerShowFSBeforFirst();
        }
    }
}
