namespace Battle.Result;

public sealed partial class ResultUIController
{
    /// <summary>One player's row of the result; every member is text, as the reply gives it.</summary>
    public sealed class PlayerData
    {
        public string uid = string.Empty;
        public string nickname = string.Empty;
        public string score = string.Empty;
        public string reward = string.Empty;
        public string dorlBalance = string.Empty;

        /// <summary>The outfit description as JSON text; empty when the player has none.</summary>
        public string avatarInfo = string.Empty;

        public int receiveDorl;
    }

    /// <summary>The rewards of the two players, read from the result's extra info.</summary>
    public sealed class PlayerRewards
    {
        public int player1Reward;
        public int player2Reward;
    }
}
