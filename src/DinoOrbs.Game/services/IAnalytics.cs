namespace DinoOrbs.Game.Services;

/// <summary>The analytics event log.</summary>
public interface IAnalytics
{
    void LogEvent(string name);
}
