/*
 * Tells three desktop players, Android and the Windows editor apart.
 */
namespace DinoOrbs.Engine;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    WindowsEditor,
}
