using Engine.Platform;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>A game killed while it receives and claims mails restarts with each mail either unclaimed and unpaid or claimed and paid once.</summary>
public class MailClaimSurvivesAKillTests : SaveTest
{
    [Fact]
    public void A_game_killed_at_random_moments_of_its_claims_never_pays_a_mail_twice_or_loses_one()
    {
        var home = Path.Combine(Path.GetTempPath(), "wordhome-mailprobe-" + Guid.NewGuid().ToString("N")[..10]);
        var random = new System.Random();
        var received = 0;
        try
        {
            for (var round = 0; round < 6; round++)
            {
                List<string> lines;
                using (var probe = ChildProbe.Start("SaveProbe", ["mail"], l => l.StartsWith("ready-mail ", StringComparison.Ordinal),
                           new Dictionary<string, string> { [PlatformPaths.HomeVariable] = home }))
                {
                    Assert.True(probe.WaitForLine(TimeSpan.FromSeconds(60)), "the probe did not start: " + probe.ErrorsSoFar);
                    Thread.Sleep(random.Next(300, 1500));
                    lines = probe.Stop().Lines;
                }
                Assert.DoesNotContain(lines, l => l.StartsWith("error ", StringComparison.Ordinal));
                var ready = lines.First(l => l.StartsWith("ready-mail ", StringComparison.Ordinal)).Split(' ').Skip(1).Select(int.Parse).ToArray();
                var (got, coins, inbox, read) = (ready[0], ready[1], ready[2], ready[3]);
                // every mail received is in the inbox unpaid, or out of it, on the read list and paid once
                Assert.Equal(got, coins + inbox);
                Assert.Equal(coins, read);
                Assert.InRange(inbox, 0, round + 1); // at most one mail of each run was saved before its claim
                Assert.True(got >= received, $"round {round}: the save went back from {received} to {got} mails");
                received = got;
            }
            Assert.True(received > 0, "the probe never saved a mail");
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }
}
