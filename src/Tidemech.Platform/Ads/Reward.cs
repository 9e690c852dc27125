namespace Tidemech.Platform.Ads;

/// <summary>What a watched first-network rewarded video earns.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }

    public double Amount { get; }
}
