namespace DinoOrbs.Game.Wire;

/// <summary>A LAN message: its fields are read from and appended to a payload in one fixed order.</summary>
public abstract class MessageBase
{
    /// <summary>Fills the fields from an incoming payload.</summary>
    public virtual void Deserialize(NetworkReader reader) { }

    /// <summary>Appends the fields to an outgoing payload.</summary>
    public virtual void Serialize(NetworkWriter writer) { }
}
