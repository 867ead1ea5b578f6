namespace Vellora.Server;

public enum NameClaim
{
    /// <summary>The name was free and now belongs to this key.</summary>
    Claimed,
    /// <summary>This key claimed it before.</summary>
    Owned,
    /// <summary>Another key claimed it first.</summary>
    Taken,
}
