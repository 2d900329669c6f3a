/*
 * Selects which local transform value a track's sampled vector drives.
 */
namespace DinoOrbs.Engine;

public enum AnimatedProperty { LocalPosition, LocalEulerAngles, LocalScale }
