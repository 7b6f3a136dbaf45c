namespace Brookhaul.Game.App.Ads;

/// <summary>The advertising identifiers; configuration, the in-window cards' own by default.</summary>
internal sealed record AdUnits(string AppId, string Banner, string Interstitial, string Rewarded, string TestInterstitial, string TestRewarded)
{
    public static readonly AdUnits Cards = new("brookhaul-cards", "cards/banner", "cards/between-stages", "cards/tip", "cards/test-between-stages", "cards/test-tip");
}
