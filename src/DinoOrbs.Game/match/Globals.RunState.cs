using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Match;

public static partial class Globals
{
    /// <summary>The values of <see cref="Globals"/> that a run changes, held once per world.</summary>
    private sealed class RunState
    {
        public string ScoreLeaderboard_Id = "dino-orbs-score-leaderboard";
        public string LevelLeaderboard_Id = "dino-orbs-level-leaderboard";
        public int TurnCount;
        public IBannerView? bannerView;
        public IRewardedVideo? rewardedVideoNewCard;
        public bool OnAdRewardedNewCardHandlerFlag;
        public IRewardedVideo? rewardedVideoMoreLife;
        public bool OnAdRewardedMoreLifeHandlerFlag;
    }
}
