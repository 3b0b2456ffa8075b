namespace Corvane.Services;

/// <summary>The game's analytics calls: events to engine analytics and the app-analytics back end.</summary>
public static class SendEventFirebase
{
    /// <summary>Event <paramref name="name_event"/> with one parameter named <paramref name="value"/> holding <paramref name="success"/>.</summary>
    public static void sendEvent1Param(string name_event, string value, string success) =>
        AnalyticService.Instance.LogEvent(name_event, new Dictionary<string, object> { [value] = success }, ANALYTIC_MODULE.ALL_EXCLUDE_APPSFLYER);

    /// <summary>Event <paramref name="nameVent"/> with the parameters in list order (names distinct).</summary>
    public static void sendEventManyParams(string nameVent, IReadOnlyList<ParamEvent> arrParam)
    {
        ArgumentNullException.ThrowIfNull(arrParam);
        var table = new Dictionary<string, object>(arrParam.Count);
        foreach (var p in arrParam)
        {
            table.Add(p.paramName, p.paramValue);
        }

        AnalyticService.Instance.LogEvent(nameVent, table, ANALYTIC_MODULE.ALL_EXCLUDE_APPSFLYER);
    }
}
