using AvatarModule.Scripts.Model;
using Net.Http;

namespace Battle.Lobby;

/// <summary>
/// The user's saved avatar (API 20002) for a battle page: a failed request is asked again up to three times in a
/// row, then the page gives up; a reply with a whole description is read into <see cref="Description"/> and handed on.
/// </summary>
public sealed class SavedAvatar
{
    /// <summary>Failed requests retried in a row before giving up: four requests at most.</summary>
    public const int Retries = 3;

    public CustomizeObject Description { get; } = new();

    /// <summary>Failed requests in a row.</summary>
    public int RetryCount { get; private set; }

    /// <summary>Asks for the avatar; <paramref name="arrived"/> hears the description once a reply carries one.</summary>
    public void Request(Action<CustomizeObject> arrived) => Mapi.GetAvatarInfo(reply => OnReply(reply, arrived));

    private void OnReply(HttpResult? reply, Action<CustomizeObject> arrived)
    {
        if (reply is not { success: true })
        {
            if (RetryCount < Retries)
            {
                RetryCount++;
                Request(arrived);
            }
            else
            {
                RetryCount = 0;
            }
            return;
        }
        RetryCount = 0;
        if (AvatarDress.Read(ReplyPayload.Member(reply.result, "content")) is not { } dress) return;
        Description.ConvertFromJsonData(dress);
        arrived(Description);
    }
}
