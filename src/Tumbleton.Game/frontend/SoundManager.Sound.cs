using Tumbleton.Engine;

namespace Tumbleton.Frontend;

public sealed partial class SoundManager
{
    /// <summary>An effect clip and the number of its plays still inside their overlap window.</summary>
    public sealed class Sound
    {
        public Sound()
        {
        }

        public Sound(AudioClip? clip) => this.clip = clip;

        public AudioClip? clip;

        /// <summary>Plays started within the last 70% of the clip's length; changed only by the effect routine.</summary>
        public int simultaneousPlayCount;
    }
}
