using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Frontend;

// Moving to another character: arrows and a horizontal swipe over the previews choose a neighbour and store its
// index, so every character can be seen, bought and played. A tap over the previews that is no swipe is the play tap.
public sealed partial class CharacterScroller
{
    /// <summary>A swipe shorter than this share of the window's smaller side is a tap.</summary>
    public const float SwipeShare = 0.06f;

    /// <summary>The screen area over the previews that takes swipes and taps (a shown, hit-tested UI element).</summary>
    public RectTransform? swipeArea;

    // where each preview sits when none is chosen (scroller space), and its rotation before any spin
    private readonly List<Vector3> slots = new();
    private readonly List<Quaternion> restRotations = new();
    private bool pressedOnArea;
    private Canvas? swipeCanvas;
    private Vector2 pressedAt;

    /// <summary>Raised by a tap over the previews, or on the play and buy buttons: what the play tap does is its listener's call.</summary>
    public event Action? Tapped;

    /// <summary>The arrow to the right: the next character (after the last, the first).</summary>
    public void btnNextClick() => ShowCharacter(ChosenIndex + 1);

    /// <summary>The arrow to the left: the previous character (before the first, the last).</summary>
    public void btnPreviousClick() => ShowCharacter(ChosenIndex - 1);

    /// <summary>The play or buy button: the same as a tap over the previews.</summary>
    public void btnChosenClick() => Tapped?.Invoke();

    /// <summary>The chosen preview's catalogue index (0 before the layout).</summary>
    public int ChosenIndex => IsAlive(currentCharacter) ? currentCharacter!.characterSequenceNumber : 0;

    /// <summary>Chooses character <paramref name="index"/> (wrapping around), lays the previews out around it and stores it.</summary>
    public void ShowCharacter(int index)
    {
        int n = listCharacter.Count;
        if (n == 0)
        {
            return;
        }

        index = ((index % n) + n) % n;
        if (IsAlive(currentCharacter))
        {
            // the old choice goes back to the rest of the line: plain size, no spin, not moved forward
            int old = currentCharacter!.characterSequenceNumber;
            currentCharacter.Transform.LocalScale = originalScale;
            currentCharacter.Transform.LocalRotation = restRotations[old];
        }

        currentAngle = characterAngleSpace * index;
        for (int i = 0; i < n; i++)
        {
            listCharacter[i].Transform.LocalPosition = SlotPosition(i, index);
        }

        Choose(index);
        CharacterManager.Instance!.CurrentCharacterIndex = index;
        ChangePlayBtnState();
    }

    // the chosen preview: bigger, in front on a line, spinning
    private void Choose(int index)
    {
        currentCharacter = listCharacter[index];
        var t = currentCharacter.Transform;
        t.LocalScale = originalScale * maxScale;
        if (scrollerStyle == ScrollerStyle.Line)
        {
            t.LocalPosition += new Vector3(0f, 0f, moveForwardAmount);
        }

        StartSpin();
    }

    // a press that starts over the previews (its canvas took it) ends as a swipe (far enough sideways) or a tap, also
    // when it is released in the frame it came
    private void Browse()
    {
        if (swipeArea is null || (swipeCanvas ??= Canvas.RootOf(swipeArea.Transform)) is not { } canvas)
        {
            pressedOnArea = false;
            return;
        }

        var pointer = Input.PointerPosition;
        var input = Input.For(canvas);
        if (input.PointerPressed)
        {
            pressedOnArea = Input.PointerOwner == canvas && swipeArea.SceneObject.ActiveInHierarchy && swipeArea.ContainsScreenPoint(pointer)
                && UISystem.Current.Raycast(pointer)?.RectTransform == swipeArea;
            pressedAt = pointer;
        }

        if (!pressedOnArea || !input.PointerReleased)
        {
            return;
        }

        pressedOnArea = false;
        float dx = pointer.X - pressedAt.X;
        float least = SwipeShare * MathF.Min(Screen.Width, Screen.Height);
        if (MathF.Abs(dx) < least)
        {
            Tapped?.Invoke();
        }
        else
        {
            // the line follows the finger: a swipe to the left brings the character on the right
            ShowCharacter(ChosenIndex + (dx < 0f ? 1 : -1));
        }
    }
}
