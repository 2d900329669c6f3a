namespace DinoOrbs.Engine;

/// <summary>Once stops at the last pose; Loop repeats; ClampForever holds the last pose and keeps playing.</summary>
public enum WrapMode { Once, Loop, ClampForever }
