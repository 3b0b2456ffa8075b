using System.Collections;
using System.Numerics;
using Corvane.Services;
using Tumbleton.Engine;
using Tumbleton.Frontend;
using Tumbleton.Platform;

namespace Tumbleton.Assets;

/// <summary>
/// The reward panel of a scene: an overlay canvas holding a hidden <see cref="RewardUIController"/> with its gift box,
/// sunburst, counted number, congratulation and a collect button. Built on first use in the active scene; owns its
/// artwork and releases it with itself. While it shows, every key is its own (nothing under it quits or taps).
/// </summary>
public sealed class RewardPanel : Behaviour, IInputClaim
{
    /// <summary>Coins the song list's gift button grants after its video.</summary>
    public const int GiftCoins = 50;

    /// <summary>Draw order of the panel's canvas: over the screens, under the ad overlay and the console.</summary>
    public const int SortOrder = 500;

    private readonly List<Sprite> art = [];
    private Image? collect;

    /// <summary>The panel's controller (its object is hidden while the panel is closed).</summary>
    public RewardUIController Controller { get; private set; } = null!;

    /// <summary>The collect button, which closes the panel once the show is over.</summary>
    public Button CollectButton { get; private set; } = null!;

    /// <summary>The gift box picture, also the face of the button that offers the gift.</summary>
    public Sprite GiftSprite { get; private set; } = null!;

    /// <summary>The active scene's panel, built when it has none yet.</summary>
    public static RewardPanel InScene() => FindObjectOfType<RewardPanel>() ?? Build();

    /// <summary>Opens the active scene's panel granting <paramref name="coins"/> (the console's reward command).</summary>
    public static void Open(int coins) => InScene().Controller.Reward(coins);

    /// <summary>The song list's gift: a rewarded video, then the panel with <see cref="GiftCoins"/>; a failed video grants nothing.</summary>
    public static void OfferGift()
    {
        SendEventFirebase.sendEvent1Param("button_click", "btnGiftClick", "success");
        if (AdsSettingManager.Instance is not { } ads)
        {
            Log.Warning("gift: no ad pacing component, no video to watch");
            return;
        }

        ads.ShowRewardVideoAds(RewardType.Ruby, () => InScene().OpenAfterAd(GiftCoins), () => Log.Info("gift: video not watched, no coins"));
    }

    /// <summary>Opens the panel with <paramref name="coins"/> once no full-screen ad covers the game, so the show is seen.</summary>
    public void OpenAfterAd(int coins) => StartCoroutine(AfterAd(coins));

    private IEnumerator AfterAd(int coins)
    {
        // the reward arrives while the video's overlay is still up; the show waits for it to close
        while (AdNetworkSdk.Showing.Count > 0)
        {
            yield return null;
        }

        Controller.Reward(coins);
    }

    /// <summary>Builds a closed panel in the active scene.</summary>
    public static RewardPanel Build()
    {
        var canvas = UiKit.Canvas("RewardCanvas", SortOrder);
        var panel = canvas.SceneObject.AddComponent<RewardPanel>();
        canvas.Claim = panel;
        panel.Assemble(canvas.Transform);
        return panel;
    }

    private void Assemble(Transform canvas)
    {
        // the dim ground catches the pointer, so nothing behind the panel is pressed while it shows
        var ground = UiKit.Image(canvas, "RewardUI", null, new Color(0f, 0f, 0f, 0.72f), Vector2.Zero, Vector2.Zero);
        ground.RectTransform.Stretch();
        var controller = ground.SceneObject.AddComponent<RewardUIController>();
        var root = ground.Transform;
        UiKit.Image(root, "Card", Own(RewardArt.Card()), Color.White, Vector2.Zero, new Vector2(600, 820)).RaycastTarget = false;
        var title = UiKit.Text(root, "Title", "Your gift", 52, new Vector2(0, 330), new Vector2(540, 70));
        title.FontStyle = FontStyle.Bold;

        var burst = UiKit.Image(root, "Sunburst", Own(RewardArt.Sunburst()), Color.White, new Vector2(0, 40), new Vector2(620, 620));
        burst.RaycastTarget = false;
        burst.SceneObject.AddComponent(new AutoRound { isRound = true, speed = 24f });
        controller.sunburst = burst.SceneObject;

        GiftSprite = Own(RewardArt.GiftBox());
        var box = UiKit.Image(root, "GiftBox", GiftSprite, Color.White, new Vector2(0, 40), new Vector2(260, 260));
        box.RaycastTarget = false;
        controller.animatedGiftBox = box.Transform;

        var shown = new SceneObject("Reward", root).AddComponent<RectTransform>();
        shown.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 40), new Vector2(420, 160));
        UiKit.Image(shown.Transform, "Coin", Own(RewardArt.Coin()), Color.White, new Vector2(-120, 0), new Vector2(130, 130)).RaycastTarget = false;
        var count = UiKit.Text(shown.Transform, "Count", "0", 104, new Vector2(80, 0), new Vector2(260, 140), TextAnchor.MiddleLeft);
        count.FontStyle = FontStyle.Bold;
        count.Outline = 3f;
        controller.reward = shown.SceneObject;
        controller.rewardText = count;
        Pop(shown.SceneObject);

        var congrats = UiKit.Text(root, "Congrats", "Congratulations!", 56, new Vector2(0, -200), new Vector2(540, 70));
        congrats.FontStyle = FontStyle.Bold;
        congrats.Color = Color.ParseHtml("#FFD23F");
        controller.congratsText = congrats.SceneObject;

        collect = UiKit.Image(root, "Collect", UiArt.Panel, Color.ParseHtml("#2EC46A"), new Vector2(0, -320), new Vector2(300, 96));
        CollectButton = UiKit.Button(collect, controller.Close);
        UiKit.Text(collect.Transform, "Label", "Collect", 40, Vector2.Zero, new Vector2(280, 80)).FontStyle = FontStyle.Bold;

        Controller = controller;
        ground.SceneObject.SetActive(false);
    }

    bool IInputClaim.TakesPointer => false;

    bool IInputClaim.TakesKey(Key key) => IsAlive(Controller) && Controller.SceneObject.ActiveSelf;

    protected override void Update()
    {
        // the collect button reads as pressable only once the show is over (the controller ignores it before)
        if (collect is not null && IsAlive(Controller))
        {
            collect.Color = collect.Color with { A = Controller.isRewarding ? 0.35f : 1f };
        }
    }

    protected override void OnDestroy()
    {
        foreach (var sprite in art)
        {
            Destroy(sprite.Texture);
            Destroy(sprite);
        }

        art.Clear();
    }

    private Sprite Own(Sprite sprite)
    {
        art.Add(sprite);
        return sprite;
    }

    // the "Reward" animation: the number swells and settles when the congratulation comes
    private static void Pop(SceneObject shown)
    {
        var clip = new AnimationClip("RewardPop") { WrapMode = WrapMode.Once };
        clip.SetScaleKeys("", CurveInterpolation.Smooth, (0f, Vector3.One), (0.18f, new Vector3(1.35f)), (0.4f, new Vector3(0.95f)), (0.55f, Vector3.One));
        var animator = shown.AddComponent<Animator>();
        animator.AddState("Idle", 0f, loop: true);
        animator.AddState(RewardUIController.RewardTrigger, clip, next: "Idle");
        animator.AddTransition(null, RewardUIController.RewardTrigger, RewardUIController.RewardTrigger);
        animator.DefaultState = "Idle";
    }
}
