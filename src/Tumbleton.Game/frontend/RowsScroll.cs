using Tumbleton.Engine;

namespace Tumbleton.Frontend;

/// <summary>
/// Scrolls the song list's rows when there are more than the screen holds (the player's imported songs come after
/// the shipped ones): the wheel or a vertical drag moves them, and rows outside the band between the header and
/// the buttons below are hidden, so they never cover either.
/// </summary>
public sealed class RowsScroll : Behaviour
{
    /// <summary>Canvas units kept free below the band for the song's name and the buttons.</summary>
    public float bottomReserve = 320f;

    /// <summary>Canvas units a notch of the wheel moves.</summary>
    public float wheelStep = 80f;

    private const float DragStart = 12f;

    private RectTransform? content;
    private Canvas? canvas;
    private Canvas? owner;
    private float rest;
    private float offset;
    private float? pressY;
    private float pressOffset;
    private bool dragging;

    /// <summary>How far the rows are scrolled, in canvas units (0: the first row at the top).</summary>
    public float Offset => offset;

    /// <summary>Moves the rows by <paramref name="units"/> (positive shows later rows), within their range.</summary>
    public void ScrollBy(float units) => SetOffset(offset + units);

    protected override void Start()
    {
        content = GetComponent<RectTransform>();
        canvas = GetComponentInParent<Canvas>();
        owner = Canvas.RootOf(Transform);
        rest = content?.AnchoredPosition.Y ?? 0f;
    }

    protected override void Update()
    {
        if (content is null || canvas is null)
        {
            return;
        }

        if (Input.MouseWheel != 0f)
        {
            ScrollBy(-Input.MouseWheel * wheelStep);
        }

        // a drag on the rows (the list's canvas took the press) or on empty space; not one under an overlay
        var pointer = Input.For(owner);
        float scale = MathF.Max(canvas.CurrentScale, 1e-4f);
        float y = Input.PointerPosition.Y / scale;
        if (pointer.PointerPressed)
        {
            pressY = y;
            pressOffset = offset;
            dragging = false;
        }
        else if (pointer.PointerHeld && pressY is float from)
        {
            dragging |= MathF.Abs(y - from) > DragStart;
            if (dragging)
            {
                SetOffset(pressOffset - (y - from));
            }
        }
        else
        {
            pressY = null;
        }

        // again every frame: the band follows the window's size
        SetOffset(offset);
    }

    private void SetOffset(float value)
    {
        if (content is null || canvas is null || canvas.Size.Y <= 0f)
        {
            return; // laid out on the first frame
        }

        float band = Band();
        float rows = RowsExtent();
        offset = Math.Clamp(value, 0f, MathF.Max(0f, rows - band));
        content.AnchoredPosition = content.AnchoredPosition with { Y = rest + offset };
        var children = content.Transform;
        for (int i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i);
            if (child.SceneObject.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            // a row's centre lies AnchoredPosition.Y below the content's top; it shows while inside the band
            float centre = -rt.AnchoredPosition.Y - offset;
            bool inside = centre >= -1f && centre <= band + 1f;
            if (child.SceneObject.ActiveSelf != inside)
            {
                child.SceneObject.SetActive(inside);
            }
        }
    }

    private float Band() => MathF.Max(0f, canvas!.Size.Y + rest - bottomReserve);

    private float RowsExtent()
    {
        float deepest = 0f;
        var children = content!.Transform;
        for (int i = 0; i < children.ChildCount; i++)
        {
            if (children.GetChild(i).SceneObject.GetComponent<RectTransform>() is { } rt)
            {
                deepest = MathF.Max(deepest, -rt.AnchoredPosition.Y + rt.SizeDelta.Y / 2);
            }
        }

        return deepest;
    }
}
