namespace Tempered.Game.Economy;

/// <summary>
/// Money earned goes through here. Every other stored integer wraps as the store's contract says, but a
/// balance that wraps turns a rich player into a debtor with one more blow, so earnings stop at the largest
/// value instead.
/// </summary>
public static class Wallet
{
    /// <summary>Adds <paramref name="amount"/> (earned money, never a price) to the stored balance, saturating.</summary>
    public static void Earn(int amount)
    {
        Prefs.SetInt(StoreKeys.Money, SaturatingAdd(Prefs.GetInt(StoreKeys.Money), amount));
        if (amount > 0) SoundCues.Coin();
    }

    /// <summary>a + b, held at <see cref="int.MaxValue"/> and <see cref="int.MinValue"/> instead of wrapping.</summary>
    public static int SaturatingAdd(int a, int b)
    {
        long sum = (long)a + b;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
