using System.Collections;
using Tumbleton.Engine;

namespace Tumbleton.Frontend;

public sealed partial class SoundManager
{
    /// <summary>Share of a clip's length during which a play counts against the overlap cap.</summary>
    public const float OverlapWindow = 0.7f;

    /// <summary>Plays an effect once unless <see cref="maxSimultaneousSounds"/> copies of it overlap already.</summary>
    public void PlaySound(Sound? sound, bool isSpecialSound, bool autoScaleVolume, float maxVolumeScale)
    {
        // an effect without a clip has nothing to play or to count
        if (sound?.clip is null)
        {
            return;
        }

        StartCoroutine(PlayEffect(sound, isSpecialSound, autoScaleVolume, maxVolumeScale));
    }

    private IEnumerator PlayEffect(Sound sound, bool isSpecialSound, bool autoScaleVolume, float maxVolumeScale)
    {
        if (sound.simultaneousPlayCount >= maxSimultaneousSounds)
        {
            yield break;
        }

        sound.simultaneousPlayCount++;
        float volume = autoScaleVolume ? maxVolumeScale / sound.simultaneousPlayCount : maxVolumeScale;
        var source = isSpecialSound && IsAlive(specialSfxSource) ? specialSfxSource : sfxSource;
        var clip = sound.clip!;
        source?.PlayOneShot(clip, volume);
        yield return new WaitForSeconds(OverlapWindow * clip.Length);
        sound.simultaneousPlayCount--;
    }
}
