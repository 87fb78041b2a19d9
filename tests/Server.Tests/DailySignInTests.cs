using System.Text.Json.Nodes;

namespace Server.Tests;

public class DailySignInTests : TempFolderTest
{
    private readonly TestClock _clock = new() { Now = new DateTimeOffset(2026, 3, 1, 23, 59, 58, TimeSpan.Zero) };
    private readonly GatewayClient _client = new();

    public DailySignInTests()
    {
        _client.Time = () => _clock.Seconds;
    }

    public override void Dispose()
    {
        _client.Dispose();
        base.Dispose();
    }

    // the days of the cycle before a day's first sign-in, and after it
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(6, 7)]
    [InlineData(7, 1)]
    public void A_days_first_sign_in_moves_the_cycle_on_and_a_new_cycle_follows_day_7(int before, int after)
    {
        using var gateway = new GatewayStore("");
        var store = new SignInStore(gateway);
        var uid = gateway.CreateUser(_clock.Now);
        var day = _clock.Now.AddDays(-before);
        for (var i = 0; i < before; i++, day = day.AddDays(1)) Assert.True(store.Sign(uid, day).signed);

        // a finished cycle tells 0 days while the next first day is open
        Assert.Equal(before % 7, store.Read(uid).DaysShownOn(SignInStore.DayOf(_clock.Now)));

        var (signed, state) = store.Sign(uid, _clock.Now);

        Assert.True(signed);
        Assert.Equal(after, state.CycleDays);
        Assert.Equal(before + 1, state.Total);
        // a second sign-in the same day, or on a day the clock moved back to, records nothing
        Assert.Equal((false, state), store.Sign(uid, _clock.Now));
        Assert.Equal((false, state), store.Sign(uid, _clock.Now.AddDays(-3)));
    }

    [Fact]
    public async Task The_heartbeat_tells_the_sign_in_open_until_signed_and_open_again_at_the_servers_utc_midnight()
    {
        var options = new GatewayOptions { Clock = _clock, DatabasePath = P("server.db") };
        await using var server = await LocalServer.StartAsync(new LocalServerOptions { ContentFolder = P("none"), Gateway = options });
        var login = await _client.Post(server.GatewayUrl, AccountOperations.Login, fields: new JsonObject { ["type"] = "guest", ["deviceid"] = "device-a" });
        var headers = _client.Signed(login["session"]!.GetValue<string>());
        async Task<string> Beat()
        {
            var b = await _client.Post(server.GatewayUrl, AccountOperations.HeartBeat, headers);
            return b["signin_status"] + "/" + b["signin_days"];
        }
        async Task<string> Sign(string? id = null) => (await _client.Post(server.GatewayUrl, SignInOperations.SignIn, headers,
            id == null ? null : new JsonObject { ["sign_id"] = id })).ToJsonString();

        Assert.Equal(SignInOperations.SignIn, "QSignIn");
        Assert.Equal(ReplyCode.SessionExpired, GatewayClient.Code(await _client.Post(server.GatewayUrl, SignInOperations.SignIn)));
        Assert.Equal("1/0", await Beat());
        Assert.Equal("{\"code\":0,\"days\":1,\"status\":1,\"total\":1}", await Sign());
        Assert.Equal("2/1", await Beat());
        Assert.Equal("{\"code\":0,\"days\":1,\"status\":2,\"total\":1}", await Sign());

        // two seconds later the server's UTC day has changed
        _clock.Now = _clock.Now.AddSeconds(2);
        Assert.Equal("1/1", await Beat());
        Assert.Equal("{\"code\":0,\"days\":2,\"status\":1,\"total\":2}", await Sign("device-a:1"));
        Assert.Equal("2/2", await Beat());
        // the day's request sent again (its reply was lost) is answered as before; any other request is not
        Assert.Equal("{\"code\":0,\"days\":2,\"status\":1,\"total\":2}", await Sign("device-a:1"));
        Assert.Equal("{\"code\":0,\"days\":2,\"status\":2,\"total\":2}", await Sign("device-b:1"));
        Assert.Equal("{\"code\":0,\"days\":2,\"status\":2,\"total\":2}", await Sign());
    }
}
