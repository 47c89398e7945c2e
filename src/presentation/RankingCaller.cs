using Catchfire.Platform;

namespace Catchfire.Presentation;

/// <summary>The ranking button. The game keeps no ranking of its own; the request goes to the platform's social service.</summary>
public sealed class RankingCaller : Behaviour
{
    /// <summary>Asks the world's <see cref="ISocialService"/> for the ranking board; nothing in the game changes.</summary>
    public void CallRanking() => World.Social.ShowRanking();
}
