using System.Globalization;

namespace Dinoscope.Game;

/// <summary>How every screen writes an amount of coins: thousands grouped with commas, whatever the machine's culture.</summary>
public static class CoinText
{
    /// <summary>"1,250".</summary>
    public static string Of(long coins) => coins.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>"+1,250" for a gain (a plain "0" for none).</summary>
    public static string Gain(long coins) => coins > 0 ? "+" + Of(coins) : Of(coins);
}
