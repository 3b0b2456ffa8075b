using Corvane.Utils;
using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>The coin balance, stored at every change; the first instance of the process survives.</summary>
public sealed class CoinManager : Behaviour
{
    /// <summary>Preference key of the balance.</summary>
    public const string PPK_COINS = "QOVRA_COINS";

    private static CoinManager? instance;

    /// <summary>Balance of a player who has none stored.</summary>
    public int initialCoins;
    public int _coins;

    /// <summary>Raised by <see cref="AddCoins"/> and <see cref="RemoveCoins"/> with the new balance.</summary>
    public static event Action<int> CoinsUpdated = static _ => { };

    /// <summary>The surviving manager.</summary>
    public static CoinManager? Instance => IsAlive(instance) ? instance : null;

    /// <summary>Forgets the instance and the listeners (the process reset).</summary>
    internal static void ClearStatics()
    {
        instance = null;
        CoinsUpdated = static _ => { };
    }

    /// <summary>The balance.</summary>
    public int Coins
    {
        get => _coins;
        set => _coins = value;
    }

    protected override void Awake()
    {
        if (!SingletonRules.KeepFirst(ref instance, this))
        {
            return;
        }

        // loaded now as well: a change made before the first frame must not overwrite the stored balance
        Reset();
    }

    protected override void Start() => Reset();

    /// <summary>Reloads the stored balance, or <see cref="initialCoins"/> when none is stored.</summary>
    public void Reset() => Coins = Prefs.GetInt(PPK_COINS, initialCoins);

    /// <summary>Adds coins, stores the balance and announces it.</summary>
    public void AddCoins(int amount)
    {
        Coins += amount;
        Prefs.SetInt(PPK_COINS, Coins);
        CoinsUpdated(Coins);
    }

    /// <summary>Takes coins without checking the balance (the buyer checks first), stores and announces it.</summary>
    public void RemoveCoins(int amount)
    {
        Coins -= amount;
        Prefs.SetInt(PPK_COINS, Coins);
        CoinsUpdated(Coins);
    }
}
