using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Frontend;

/// <summary>One character of the catalogue: its name, price and free flag, and whether the player owns it.</summary>
public sealed class Character : Behaviour
{
    /// <summary>The character's index in the catalogue; the scroller sets it on each preview copy.</summary>
    public int characterSequenceNumber;

    /// <summary>The character's name; upper-cased at creation, it is the preference key of the ownership flag.</summary>
    public string characterName = "";

    /// <summary>Coins needed to buy it.</summary>
    public int price;

    /// <summary>Owned without buying.</summary>
    public bool isFree;

    /// <summary>Owned: free, or bought (1 stored under the upper-cased name).</summary>
    public bool IsUnlocked => isFree || Prefs.GetInt(characterName, 0) == 1;

    protected override void Awake() => characterName = characterName.ToUpperInvariant();

    /// <summary>Buys the character when the balance allows; true when it is owned afterwards.</summary>
    public bool Unlock()
    {
        if (IsUnlocked)
        {
            return true;
        }

        var coins = CoinManager.Instance!;
        if (coins.Coins < price)
        {
            return false;
        }

        // the flag is on disk before the coins go, so a crash between the two never loses a paid character
        Prefs.SetInt(characterName, 1);
        Prefs.Save();
        coins.RemoveCoins(price);
        return true;
    }
}
