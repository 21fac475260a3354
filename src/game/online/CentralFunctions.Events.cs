using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The usage events: every screen logs its buttons through "CentralObject".</summary>
public sealed partial class CentralFunctions
{
    /// <summary>The analytics service; the world's offline sink unless the content sets another.</summary>
    public IAnalytics? Analytics;

    /// <summary>
    /// Logs one select-content event: the message as the content type, the id as the item id. An analytics failure
    /// is written to the log and swallowed; the caller is not told.
    /// </summary>
    public void FirebaseLogEvent(string message, string id)
    {
        var analytics = Analytics ??= OfflineServices.Analytics(World);
        try
        {
            analytics.LogEvent(AnalyticsNames.EventSelectContent,
                [new AnalyticsParameter(AnalyticsNames.ParameterContentType, message), new AnalyticsParameter(AnalyticsNames.ParameterItemId, id)]);
        }
        catch (ServiceException e) { Log.Error(e.Message); }
    }
}
