namespace Tumbleton.Engine;

/// <summary>Calls its handlers when the pointer is pressed and released on it; tints its graphic while hovered, pressed or not interactable.</summary>
public sealed class Button : Behaviour
{
    private UIEvent onClick = new();

    /// <summary>When clear the button ignores the pointer and shows <see cref="DisabledColor"/>.</summary>
    public bool Interactable = true;

    /// <summary>The graphic tinted by the button's state; defaults to the graphic on the same object.</summary>
    public Graphic? TargetGraphic;

    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    internal bool hovered;
    internal bool pressed;

    /// <summary>The handlers called on a click, in order.</summary>
    public UIEvent OnClick => onClick;

    /// <summary>True when a click would call the handlers: interactable, enabled and shown.</summary>
    public bool CanClick => Interactable && IsActiveAndEnabled;

    /// <summary>Clicks the button as the pointer would (nothing when it cannot be clicked).</summary>
    public void Click()
    {
        if (CanClick)
        {
            onClick.Invoke();
        }
    }

    /// <summary>The tint of the current state.</summary>
    public Color StateColor => !Interactable ? DisabledColor : pressed ? PressedColor : hovered ? HighlightedColor : NormalColor;

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => UISystem.Current.Add(this);

    protected override void OnDisable()
    {
        hovered = pressed = false;
        if (TargetGraphic is not null)
        {
            TargetGraphic.tint = Color.White;
        }

        UISystem.Current.Remove(this);
    }

    protected override void OnCloned(CloneMap map)
    {
        onClick = onClick.CloneFor(map);
        hovered = pressed = false;
    }
}
