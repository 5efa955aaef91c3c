/*
 * Carries game events to an analytics service: each event is a name plus parameters, and each
 * parameter pairs a name with a text, integer or floating-point value. The extension methods build
 * the parameters of a few standard events from the name constants and pass them on to LogEvent, so
 * an implementation handles just that one entry point. They do not look at CollectionEnabled;
 * dropping events while it is off is left to the implementation.
 */
namespace Memfit.Platform.Services;

/// <summary>One parameter of an analytics event: a text, an integer or a number.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value)
    {
        Name = name;
        Value = value;
    }

    /// <summary>
    /// An int argument binds here and not to the double overload, since C# prefers the conversion
    /// to long: 5 is held as a boxed long, 5.0 as a boxed double. The two parameters are then
    /// unequal even under the same name.
    /// </summary>
    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        Value = value;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Value = value;
    }

    /// <summary>
    /// A default value of the struct, such as an unfilled array element, bypasses the constructors
    /// and leaves Name and Value null.
    /// </summary>
    public string Name { get; }

    /// <summary>A <see cref="string"/>, <see cref="long"/> or <see cref="double"/>.</summary>
    public object Value { get; }
}

/// <summary>The analytics service. Events are dropped while collection is off, which it is until switched on.</summary>
public interface IAnalytics
{
    bool CollectionEnabled { get; }

    void SetCollectionEnabled(bool enabled);

    /// <summary>
    /// Parameter names within one event must differ: JsonLinesAnalytics keys them by name, and a
    /// repeated one makes ToDictionary throw while collection is on.
    /// </summary>
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}

/// <summary>The standard event names.</summary>
public static class AnalyticsEvents
{
    /// <summary>
    /// JsonLinesAnalytics writes these texts out unchanged, so editing one splits new records from
    /// those already in the file.
    /// </summary>
    public const string AppOpen = "app_open";
    public const string Login = "login";
    public const string ScreenView = "screen_view";
    public const string LevelStart = "level_start";
    public const string LevelEnd = "level_end";
    public const string PostScore = "post_score";
    public const string SelectPromotion = "select_promotion";
    public const string SpendVirtualCurrency = "spend_virtual_currency";
}

/// <summary>The standard parameter names.</summary>
public static class AnalyticsParameterNames
{
    public const string ScreenName = "screen_name";
    public const string LevelName = "level_name";
    public const string Success = "success";
    public const string Score = "score";
    public const string PromotionName = "promotion_name";
    public const string ItemName = "item_name";
    public const string VirtualCurrencyName = "virtual_currency_name";
    public const string Value = "value";
}

/// <summary>The standard events with their parameters.</summary>
public static class AnalyticsExtensions
{
    public static void LogScreenView(this IAnalytics analytics, string screenName) =>
        analytics.LogEvent(AnalyticsEvents.ScreenView, new AnalyticsParameter(AnalyticsParameterNames.ScreenName, screenName));

    public static void LogLevelStart(this IAnalytics analytics, string levelName) =>
        analytics.LogEvent(AnalyticsEvents.LevelStart, new AnalyticsParameter(AnalyticsParameterNames.LevelName, levelName));

    public static void LogLevelEnd(this IAnalytics analytics, string levelName) =>
        analytics.LogEvent(AnalyticsEvents.LevelEnd, new AnalyticsParameter(AnalyticsParameterNames.LevelName, levelName));

    public static void LogSelectPromotion(this IAnalytics analytics, string promotionName) =>
        analytics.LogEvent(AnalyticsEvents.SelectPromotion, new AnalyticsParameter(AnalyticsParameterNames.PromotionName, promotionName));

    /// <summary>
    /// Sends three parameters in one event; value goes through the long overload and is therefore
    /// written as an integer.
    /// </summary>
    public static void LogSpendVirtualCurrency(this IAnalytics analytics, string itemName, string currencyName, long value) =>
        analytics.LogEvent(
            AnalyticsEvents.SpendVirtualCurrency,
            new AnalyticsParameter(AnalyticsParameterNames.ItemName, itemName),
            new AnalyticsParameter(AnalyticsParameterNames.VirtualCurrencyName, currencyName),
            new AnalyticsParameter(AnalyticsParameterNames.Value, value));
}
