/*
 * Checks the limit on conversation ids issued but not yet claimed: it applies per user, drops the
 * oldest first, and spares ids already claimed.
 */
using Kiva.Servers.Scene.Entry;

namespace Kiva.Servers.Scene.Tests.Entry;

public sealed class ConversationsTests
{
    [Fact]
    public void A_user_asking_again_and_again_holds_only_its_newest_unclaimed_ids_and_keeps_what_it_claimed()
    {
        var conversations = new Conversations();
        var claimed = conversations.Issue(5);
        Assert.Equal(5, conversations.Claim(claimed));
        var others = conversations.Issue(6);

        var asked = Enumerable.Range(0, 3 * Conversations.MostUnclaimedPerUser).Select(_ => conversations.Issue(5)).ToList();

        // With three times the limit asked for, the first two thirds must be gone and the last
        // third outstanding.
        Assert.Equal(asked.Select((_, i) => i >= asked.Count - Conversations.MostUnclaimedPerUser), asked.Select(conversations.IsOutstanding));
        Assert.True(conversations.IsOutstanding(claimed));
        Assert.True(conversations.IsOutstanding(others));
        Assert.Equal(5, conversations.Claim(asked[^1]));
        // A dropped id names no user when claimed.
        Assert.Null(conversations.Claim(asked[0]));
    }
}
