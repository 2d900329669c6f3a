/*
 * Posts one named event per call to the online service without making the caller wait, and reports
 * a failure only as a warning in the log.
 */
using System.Net.Http.Json;
using DinoOrbs.Engine;
using DinoOrbs.Online;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Services.Http;

/// <summary>Sends analytics events to the online service; one that cannot be sent is logged and dropped.</summary>
public sealed class HttpAnalytics : IAnalytics
{
    private readonly OnlineConnection _online;

    public HttpAnalytics(OnlineConnection online) => _online = online;

    public void LogEvent(string name)
    {
        async Task<int> Post()
        {
            using var r = await _online.SendAsync(() => new HttpRequestMessage(HttpMethod.Post, OnlineRoutes.Events) { Content = JsonContent.Create(new EventRequest(name ?? ""), OnlineJson.Default.EventRequest) });
            return (int)r.StatusCode;
        }
        OnlineAnswers.Deliver(Post(), (code, error) =>
        {
            // The status is inspected only after delivery: 204 passes silently, 503 is logged as
            // "503", and a request that threw is logged by exception type and message instead.
            if (code is < 200 or >= 300) Debug.LogWarning($"Analytics event '{name}' not sent: {(error != null ? HttpGamesService.Reason(error) : code.ToString(System.Globalization.CultureInfo.InvariantCulture))}");
        });
    }
}
