namespace Catchfire.Platform;

/// <summary>
/// The desktop's form of <see cref="ISocialService"/>: the desktop has neither service, so each
/// request becomes one line of the game's log ("post: " and the text; "ranking: no ranking board
/// on this platform"). Nothing is sent anywhere and no address is opened.
/// </summary>
public sealed class LoggedSocialService : ISocialService
{
    private readonly DebugLog log;

    public LoggedSocialService(DebugLog log) => this.log = log;

    public void Post(string text) => log.Log("post: " + text);

    public void ShowRanking() => log.Log("ranking: no ranking board on this platform");
}
