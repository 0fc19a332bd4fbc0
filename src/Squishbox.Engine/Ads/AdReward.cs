namespace Squishbox.Engine.Ads;

/// <summary>What a rewarded ad grants, as the network names it.</summary>
public readonly record struct AdReward(string Label, int Amount)
{
    public override string ToString() => $"{Amount} {Label}";
}
