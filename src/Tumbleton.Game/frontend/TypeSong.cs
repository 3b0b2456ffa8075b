namespace Tumbleton.Frontend;

/// <summary>How a song is unlocked.</summary>
public enum TypeSong
{
    /// <summary>Playable.</summary>
    Default = 0,

    /// <summary>Locked until the player watches one rewarded video.</summary>
    Ad = 1,

    /// <summary>Authored in the catalogue; plays as <see cref="Default"/>.</summary>
    Currency_Soft = 2,
}
