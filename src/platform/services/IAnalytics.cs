namespace Tarnwick.Platform;

/// <summary>Usage analytics: events with named text parameters, user properties and visit settings.</summary>
public interface IAnalytics
{
    void SetCollectionEnabled(bool enabled);
    void SetUserProperty(string name, string value);
    void SetUserId(string userId);
    /// <summary>The shortest visit that counts.</summary>
    void SetMinimumSessionDuration(TimeSpan duration);
    /// <summary>The idle time that ends a visit.</summary>
    void SetSessionTimeout(TimeSpan timeout);

    /// <summary>Logs one event. May throw <see cref="ServiceException"/>; callers log it and go on.</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

public readonly record struct AnalyticsParameter(string Name, string Value);

/// <summary>The analytics service's standard names.</summary>
public static class AnalyticsNames
{
    public const string EventSelectContent = "select_content";
    public const string ParameterContentType = "content_type";
    public const string ParameterItemId = "item_id";
    public const string UserPropertySignUpMethod = "sign_up_method";
}

/// <summary>The services' shared core: a dependency check before use, and the development database address.</summary>
public interface IServiceCore
{
    /// <summary>Checks (and where it can, fixes) what the services need; the status arrives on the game thread.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> onDone);
    void SetDevelopmentDatabaseAddress(string address);
}

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    /// <summary>Also the state before any check has answered.</summary>
    UnavailableOther,
}
