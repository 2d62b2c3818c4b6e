namespace FactorMatch.Balance;

/// <summary>
/// How a person-like bot looks at the board and chooses, and how long it thinks. Each look notices
/// either <see cref="PairsPerLook"/> neighbour pairs drawn at random or, when that is 0, each pair of
/// the board with the chance <see cref="NoticeShare"/>. A noticed pair that matches is a candidate; one
/// that does not but puts a moved tile beside a tile it shares a factor with is taken for a match with
/// the chance <see cref="MistakeShare"/>. With the chance <see cref="BestShare"/> it takes the candidate
/// that clears most, else any candidate. A look that finds none leads to another, up to
/// <see cref="MaxLooks"/>; then it swaps any pair. Think time, counted from the moment the board has
/// settled: <see cref="ThinkSeconds"/> times a draw in [0.5, 1.5), plus <see cref="LookSeconds"/> for each
/// further look. The numbers are calibrated on observable figures (choice quality, refused share,
/// seconds a move), which the tool prints.
/// </summary>
public sealed record PersonModel(
    int PairsPerLook, double NoticeShare, double MistakeShare, double BestShare, double ThinkSeconds, double LookSeconds, int MaxLooks)
{
    /// <summary>About as choosy as the random bot, about 8 % of its swaps refused, about 3.5 s a move on a timer level.</summary>
    public static PersonModel Newcomer { get; } = new(PairsPerLook: 6, NoticeShare: 0, MistakeShare: 0.17, BestShare: 0,
        ThinkSeconds: 2.9, LookSeconds: 0.6, MaxLooks: 12);

    /// <summary>Choice quality halfway between the random and the greedy bot, well under 1 % refused, about 2.5 s a move.</summary>
    public static PersonModel Attentive { get; } = new(PairsPerLook: 0, NoticeShare: 0.8, MistakeShare: 0.001, BestShare: 0.5,
        ThinkSeconds: 1.9, LookSeconds: 0.4, MaxLooks: 4);

    /// <summary>The model of a person bot; null for the bots that are not persons.</summary>
    public static PersonModel? Of(BotKind bot) => bot switch
    {
        BotKind.Newcomer => Newcomer,
        BotKind.Attentive => Attentive,
        _ => null,
    };
}
