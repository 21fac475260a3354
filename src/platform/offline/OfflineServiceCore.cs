namespace Tarnwick.Platform;

/// <summary>The services' core with no network: the dependency check answers on the next frame.</summary>
public sealed class OfflineServiceCore(ServiceQueue queue) : IServiceCore
{
    /// <summary>Testing: what the check answers.</summary>
    public DependencyStatus Answer { get; set; } = DependencyStatus.Available;
    public string DevelopmentDatabaseAddress { get; private set; } = "";

    public void CheckAndFixDependencies(Action<DependencyStatus> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        var answer = Answer;
        queue.Post(() => onDone(answer));
    }

    public void SetDevelopmentDatabaseAddress(string address) => DevelopmentDatabaseAddress = address ?? "";
}
