namespace Catchfire.Platform;

/// <summary>
/// The outside services the game's buttons hand things to: a post to a social service and an
/// online ranking board. The game composes what it has to say and never waits for an answer; a
/// platform without such a service takes the request and does nothing more with it.
/// </summary>
public interface ISocialService
{
    /// <summary>Hands a composed post (the player's rank) to the social service.</summary>
    void Post(string text);

    /// <summary>Asks for the online ranking board.</summary>
    void ShowRanking();
}
