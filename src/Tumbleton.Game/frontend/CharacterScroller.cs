using System.Collections;
using System.Numerics;
using Corvane.Utils;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Frontend;

/// <summary>
/// The character selection of a map scene: still preview copies of every character in a line or on a circle, the
/// chosen one spinning, its price and the prompt that says what a tap does; a tap plays or buys it. The live
/// scroller is the newest of the scene.
/// </summary>
public sealed partial class CharacterScroller : Behaviour
{
    /// <summary>How the previews are laid out.</summary>
    public enum ScrollerStyle
    {
        /// <summary>Side by side along x.</summary>
        Line = 0,

        /// <summary>Evenly around a circle, the chosen one nearest the camera.</summary>
        Circle = 1,
    }

    /// <summary>The layer that only the preview camera draws.</summary>
    public const string PreviewLayerName = "CharacterSelectionUI";

    // 2π as the float the layout divides
    private const float FullTurn = 6.2831855f;

    private static CharacterScroller? instance;

    /// <summary>The camera that renders the previews.</summary>
    public SceneObject? characterScrollerCamera;

    /// <summary>Scale factor of the chosen preview.</summary>
    public float maxScale = 1.5f;

    /// <summary><see cref="ScrollerStyle.Line"/>: distance between neighbouring previews.</summary>
    public float characterSpace = 3f;

    /// <summary><see cref="ScrollerStyle.Line"/>: how far the chosen preview is moved forward.</summary>
    public float moveForwardAmount = 2f;

    /// <summary>Spin of the chosen preview, degrees per second.</summary>
    public float rotateSpeed = 30f;

    public ScrollerStyle scrollerStyle = ScrollerStyle.Line;

    /// <summary>Place each preview at its template's position.</summary>
    public bool usingDefaultPosition = true;

    /// <summary><see cref="ScrollerStyle.Circle"/>: radius.</summary>
    public float characterScrollerRadius = 100f;

    /// <summary>Layout centre, in the scroller's local space (world space once laid out).</summary>
    public Vector3 centerPoint = Vector3.Zero;

    public Vector3 originalScale = Vector3.One;

    /// <summary>Rotation of the previews, Euler angles in degrees.</summary>
    public Vector3 originalRotation = Vector3.Zero;

    public Text? priceText;
    public Image? priceImg;

    /// <summary>Shown when the chosen character is owned.</summary>
    public Button? selectButon;

    /// <summary>Shown when the chosen character can be bought.</summary>
    public Button? unlockButton;

    /// <summary>Shown when the chosen character cannot be bought yet.</summary>
    public Button? lockButton;

    /// <summary>Tint of the previews the player does not own; its alpha is cleared at start.</summary>
    public Color lockColor = Color.Black;

    public SceneObject? tapToPlayText;
    public SceneObject? tapToUnlockText;
    public SceneObject? notEnoughCoins;

    /// <summary>The price group of the prompt.</summary>
    public SceneObject? price;

    /// <summary>The preview copies, in catalogue order.</summary>
    public List<Character> listCharacter = new();

    /// <summary>The preview of the chosen character.</summary>
    public Character? currentCharacter;

    /// <summary>The running spin.</summary>
    public Coroutine? rotateCoroutine;

    /// <summary>The copy made by <see cref="SelectCharacter"/>; the run controller reads and destroys it.</summary>
    public SceneObject? playerTemp;

    public float characterAngleSpace = 1f;
    public float currentAngle;

    /// <summary>The live scroller.</summary>
    public static CharacterScroller? Instance => IsAlive(instance) ? instance : null;

    /// <summary>Forgets the instance (the process reset).</summary>
    internal static void ForgetInstance() => instance = null;

    protected override void Awake()
    {
        SingletonRules.ReplaceOlder(ref instance, this);
    }

    protected override void OnEnable()
    {
        if (IsAlive(currentCharacter))
        {
            StartSpin();
        }
    }

    protected override void OnDestroy()
    {
        SingletonRules.Release(ref instance, this);
    }

    protected override void Start()
    {
        lockColor = new Color(lockColor.R, lockColor.G, lockColor.B, 0f);
        var templates = CharacterManager.Instance!.characters;
        int n = templates.Length;
        if (n == 0)
        {
            return; // nothing to choose from: no previews, no prompt
        }

        int index = Math.Clamp(CharacterManager.Instance.CurrentCharacterIndex, 0, n - 1);
        centerPoint = Transform.TransformPoint(centerPoint);
        if (characterScrollerCamera?.GetComponent<Camera>() is { } camera)
        {
            camera.Orthographic = scrollerStyle == ScrollerStyle.Line;
        }

        characterAngleSpace = FullTurn / n;
        currentAngle = characterAngleSpace * index;
        int layer = Layers.NameToLayer(PreviewLayerName);
        for (int i = 0; i < n; i++)
        {
            var template = templates[i]!;
            if (usingDefaultPosition)
            {
                centerPoint = template.Transform.Position;
            }

            var clone = Instantiate(template, centerPoint, Mathx.Euler(originalRotation));
            var character = clone.GetComponent<Character>()!;
            character.characterSequenceNumber = i;
            listCharacter.Add(character);
            clone.Transform.LocalScale = originalScale;
            Tint(character, character.IsUnlocked ? Color.White : lockColor);
            clone.Transform.SetParent(Transform, true);
            slots.Add(scrollerStyle == ScrollerStyle.Circle ? Transform.InverseTransformPoint(centerPoint) : clone.Transform.LocalPosition);
            restRotations.Add(clone.Transform.LocalRotation);
            clone.Transform.LocalPosition = SlotPosition(i, index);
            PutOnLayer(clone, layer);
        }

        Choose(index);
        ChangePlayBtnState();
    }

    protected override void Update()
    {
        if (IsAlive(currentCharacter))
        {
            ShowPriceAndButton(currentCharacter!);
        }

        Browse();
    }

    // every frame: the price of a character that has one, and the button for what a tap would do
    private void ShowPriceAndButton(Character chosen)
    {
        bool free = chosen.isFree;
        priceText?.SceneObject.SetActive(!free);
        priceImg?.SceneObject.SetActive(!free);
        if (!free && priceText is not null)
        {
            priceText.Content = PriceText(chosen.price);
        }

        bool owned = chosen.IsUnlocked;
        bool cannotAfford = Coins < chosen.price;
        unlockButton?.SceneObject.SetActive(!owned && !cannotAfford);
        lockButton?.SceneObject.SetActive(!owned && cannotAfford);
        selectButon?.SceneObject.SetActive(owned);
    }

    private void StartSpin()
    {
        if (rotateCoroutine is not null)
        {
            StopCoroutine(rotateCoroutine);
        }

        rotateCoroutine = StartCoroutine(Spin());
    }

    private IEnumerator Spin()
    {
        while (true)
        {
            if (IsAlive(currentCharacter))
            {
                currentCharacter!.Transform.Rotate(new Vector3(0f, rotateSpeed * Time.DeltaTime, 0f));
            }

            yield return null;
        }
    }

    // the body's colour on its own material; our characters carry their eyes before the body, so the skinned body wins
    private static void Tint(Character character, Color color)
    {
        var renderer = (Renderer?)character.GetComponentInChildren<SkinnedMeshRenderer>(true) ?? character.GetComponentInChildren<Renderer>(true);
        renderer?.Material.SetColor("_Color", color);
    }

    // the preview camera draws this layer alone; every renderer of a preview sits on a descendant, so all of them go there
    private static void PutOnLayer(SceneObject clone, int layer)
    {
        clone.Layer = layer;
        foreach (var t in clone.Transform.Children)
        {
            PutOnLayer(t.SceneObject, layer);
        }
    }

    private static int Coins => CoinManager.Instance?.Coins ?? 0;
}
