using System.Globalization;
using Tumbleton.Engine;
using Tumbleton.Gameplay;

namespace Tumbleton.Assets;

/// <summary>Shows the coin balance in a text, rewritten only when the balance changes.</summary>
public sealed class CoinCounter : Behaviour
{
    public Text? text;

    private int shown = int.MinValue;

    protected override void LateUpdate()
    {
        int coins = CoinManager.Instance?.Coins ?? 0;
        if (coins != shown && text is not null)
        {
            shown = coins;
            text.Content = coins.ToString(CultureInfo.InvariantCulture);
        }
    }
}
