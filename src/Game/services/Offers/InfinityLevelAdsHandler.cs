/*
 * Answers a TriggerRandomAD signal with one TriggerInGameAdButton signal, which InGameAdsView
 * turns into a button; kind, card and soldier count are all drawn first, and only what fits the
 * kind is sent.
 */
using Holdout.Engine.Core;

/// <summary>Chooses the side offers of the survival mode: a random card, a few soldiers or the gunship, with equal chances.</summary>
public partial class InfinityLevelAdsHandler : InjectedComponent
{
    internal List<ChoiceConfig> _choiceConfigs = [];

    internal int _maxSoldiersCount = 3;

    public override void OnSyncStart() => _signalBus.Sub<TriggerRandomAD>(this, OnTriggerRandomAD);

    private void OnTriggerRandomAD(TriggerRandomAD signal)
    {
        // A card is drawn below whatever the kind, and an empty list has none to index.
        if (_choiceConfigs.Count == 0)
        {
            Log.Warning("Survival offers: no cards to offer; the offer is skipped.");
            return;
        }

        var random = Scene.Loop.Random;
        var kind = random.Range(0, 3);
        var card = _choiceConfigs[random.Range(0, _choiceConfigs.Count)];
        // The upper bound is exclusive, hence the + 1: a maximum of 3 gives 1 to 3, and a maximum
        // of 0 or less still gives 1.
        var soldiers = random.Range(1, Math.Max(1, _maxSoldiersCount) + 1);
        var offer = kind switch
        {
            0 => new TriggerInGameAdButton(AdType.RandomUpgrade, [card], 0),
            1 => new TriggerInGameAdButton(AdType.SoldiersRecruit, [], soldiers),
            _ => new TriggerInGameAdButton(AdType.HelicopterHelp, [], 0),
        };
        _signalBus.Fire(offer);
    }
}
