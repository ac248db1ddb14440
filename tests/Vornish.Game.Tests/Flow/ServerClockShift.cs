using System.Text;
using System.Text.Json.Nodes;

namespace Vornish.Game.Tests.Flow;

/// <summary>Moves the server's clock on: the sign-in's "time" comes back that many seconds later.</summary>
internal sealed class ServerClockShift : DelegatingHandler
{
    public long Seconds;

    /// <summary>
    /// Seconds from now to the next ten o'clock of the morning: a flow whose game time runs ahead
    /// of the wall clock for an hour or two then plays within one day, wherever the suite runs it
    /// (at night the day's change would bring new tickets and rewards in the middle of it).
    /// </summary>
    public static long ToMorning()
    {
        var now = DateTime.Now;
        var morning = now.Date.AddHours(10);
        if (morning < now)
        {
            morning = morning.AddDays(1);
        }
        return (long)(morning - now).TotalSeconds;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        var reply = await base.SendAsync(request, ct);
        if (Seconds == 0 || !request.RequestUri!.AbsolutePath.EndsWith("/sign/", StringComparison.Ordinal))
        {
            return reply;
        }
        var json = JsonNode.Parse(await reply.Content.ReadAsStringAsync(ct))!.AsObject();
        if (json["time"] is { } time)
        {
            json["time"] = time.GetValue<long>() + Seconds;
        }
        reply.Content = new StringContent(json.ToJsonString(), Encoding.UTF8, "application/json");
        return reply;
    }
}
