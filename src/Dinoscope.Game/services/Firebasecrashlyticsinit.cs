using Dinoscope.Game.platform;

namespace Dinoscope.Game.services;

/// <summary>Starts crash reporting once its client's dependency check says it can.</summary>
public sealed class Firebasecrashlyticsinit : Behaviour
{
    /// <summary>The client; the desktop one (reports in the data folder) unless a test puts another in.</summary>
    public ICrashReportingClient? Client;

    public override void Awake() => Client ??= new FileCrashReportingClient(AnalyticsFiles.CrashFolder);

    public override void Start()
    {
        if (Client != null) StartCoroutine(CheckDependencies(Client));
    }

    private static IEnumerator<object?> CheckDependencies(ICrashReportingClient client)
    {
        Task<DependencyStatus> check;
        try { check = client.CheckDependencies(); }
        catch (Exception e)
        {
            Log.Error($"crash reporting: the dependency check failed: {e.Message}");
            yield break;
        }
        yield return check;
        if (check.IsCompletedSuccessfully && check.Result == DependencyStatus.Available)
        {
            try { client.StartDefaultApp(); }
            catch (Exception e) { Log.Error($"crash reporting: starting failed: {e.Message}"); }
        }
        else Log.Error($"crash reporting: could not resolve all dependencies: {(check.IsCompletedSuccessfully ? check.Result.ToString() : check.Exception?.GetBaseException().Message)}");
    }
}
