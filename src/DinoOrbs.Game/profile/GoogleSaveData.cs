/*
 * Passes start, save and load to the live GoogleManager, or does nothing without one.
 */
using DinoOrbs.Engine;

namespace DinoOrbs.Game.Profile;

/// <summary>A thin scene component over the cloud-save manager.</summary>
public sealed class GoogleSaveData : Component
{
    public Text? debugText;

    protected override void Start() => GoogleManager.GetInstance()?.Init();

    /// <summary>
    /// While an upload runs, the text waits and replaces any already queued.
    /// </summary>
    public void Save(string data) => GoogleManager.GetInstance()?.SaveToCloud(data);
    public void Load() => GoogleManager.GetInstance()?.LoadFromCloud();
    public void DisplayData(string data) { }
}
