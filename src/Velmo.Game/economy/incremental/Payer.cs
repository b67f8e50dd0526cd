namespace Velmo.IncrementalIdle;

/// <summary>Who pays for a purchase, decided when the player taps and passed down, never read again after an ad.</summary>
public enum Payer
{
    /// <summary>The coin balance pays the price, exactly once.</summary>
    Coins = 0,
    /// <summary>A watched rewarded ad paid: no coins are charged.</summary>
    Ad = 1,
}
