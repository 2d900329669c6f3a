namespace DinoOrbs.Server;

/// <summary>Whether a relay socket may open, or which cap it met.</summary>
public enum RelayOpen { Opened, PlayerFull, AddressFull, Full }
