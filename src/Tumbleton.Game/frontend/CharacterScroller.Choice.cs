using System.Globalization;
using System.Numerics;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Frontend;

public sealed partial class CharacterScroller
{
    // prices drawn every frame, made once per value
    private int shownPrice = -1;
    private string shownPriceText = "";

    /// <summary>Shows the prompt for what a tap does now: play an owned character, buy one, or not enough coins.</summary>
    public void ChangePlayBtnState()
    {
        var chosen = currentCharacter;
        if (!IsAlive(chosen))
        {
            return;
        }

        if (chosen!.IsUnlocked)
        {
            tapToPlayText?.SetActive(true);
            tapToUnlockText?.SetActive(false);
            notEnoughCoins?.SetActive(false);
            price?.SetActive(false);
            return;
        }

        price?.SetActive(true);
        tapToPlayText?.SetActive(false);
        bool cannotAfford = Coins < chosen.price;
        tapToUnlockText?.SetActive(!cannotAfford);
        notEnoughCoins?.SetActive(cannotAfford);
    }

    /// <summary>The play tap: starts the run with the chosen character when it is owned, else tries to buy it.</summary>
    public void StartGameOrUnlockCharacter()
    {
        if (tapToPlayText is { ActiveSelf: true })
        {
            SelectCharacter();
            GameManager.Instance!.StartGame();
        }
        else
        {
            UnlockCharacter();
            ChangePlayBtnState();
        }
    }

    /// <summary>Buys the chosen character when the balance allows: its preview loses the lock tint and the unlock sound plays.</summary>
    public void UnlockCharacter()
    {
        var chosen = currentCharacter!;
        if (!chosen.Unlock())
        {
            return;
        }

        Tint(chosen, Color.White);
        unlockButton?.SceneObject.SetActive(false);
        selectButon?.SceneObject.SetActive(true);
        var sound = SoundManager.Instance;
        if (IsAlive(sound))
        {
            sound!.PlaySound(sound.unlock, false, true, 1);
        }
    }

    /// <summary>Stores the chosen preview's index and clones that character, still, at its template's placement into <see cref="playerTemp"/>.</summary>
    public void SelectCharacter()
    {
        var manager = CharacterManager.Instance!;
        manager.CurrentCharacterIndex = currentCharacter!.characterSequenceNumber;
        var template = manager.characters[manager.CurrentCharacterIndex]!;
        playerTemp = Instantiate(template, template.Transform.Position, template.Transform.Rotation);
    }

    private string PriceText(int value)
    {
        if (value != shownPrice)
        {
            shownPrice = value;
            shownPriceText = value.ToString(CultureInfo.InvariantCulture);
        }

        return shownPriceText;
    }

    private Vector3 SlotPosition(int i, int chosen)
    {
        var slot = slots[i];
        if (scrollerStyle == ScrollerStyle.Circle)
        {
            float a = characterAngleSpace * i - currentAngle;
            return slot + new Vector3(MathF.Sin(a), 0f, -MathF.Cos(a)) * characterScrollerRadius;
        }

        return slot + new Vector3(characterSpace * (i - chosen), 0f, 0f);
    }
}
