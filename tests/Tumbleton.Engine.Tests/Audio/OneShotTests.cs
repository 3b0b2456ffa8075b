/*
 * Checks that one-shots are voices of their own, mixed on top of a source's clip, yet still ruled
 * by that source's volume, mute and stop. Constant clips make the mix readable as a sum: the level
 * read after some frames tells which voices are sounding.
 */
namespace Tumbleton.Engine.Tests.Audio;

public class OneShotTests
{
    [Fact]
    public void Two_plays_of_one_clip_overlap_with_the_source_clip_and_end_independently()
    {
        var host = new HeadlessHost(frameTime: 0.01f);
        var music = AudioFixture.Source("music");
        music.Clip = AudioFixture.Constant(10f, 0.1f);
        music.Play();
        var sfx = AudioFixture.Source("sfx");
        var click = AudioFixture.Constant(0.5f, 0.2f);

        sfx.PlayOneShot(click);
        host.Run(20);
        Assert.Equal(0.3f, AudioFixture.Level(), 5e-5f);

        // At half scale this adds 0.1 to the 0.1 of music and the 0.2 of the first click.
        sfx.PlayOneShot(click, 0.5f);
        host.Run(20);
        Assert.Equal(0.4f, AudioFixture.Level(), 5e-5f);

        // the first ends at 0.5 s, the second 0.2 s later; the music goes on
        host.Run(20);
        Assert.Equal(0.2f, AudioFixture.Level(), 5e-5f);
        host.Run(20);
        Assert.Equal(0.1f, AudioFixture.Level(), 5e-5f);
        Assert.True(music.IsPlaying);
        // Finished one-shots must give up their voices, leaving the music's.
        Assert.Equal(1, AudioSystem.Current.VoiceCount);
    }

    [Fact]
    public void One_shots_follow_their_source_mute_volume_and_stop()
    {
        var host = new HeadlessHost(frameTime: 0.01f);
        var sfx = AudioFixture.Source();
        sfx.Volume = 0.5f;
        var click = AudioFixture.Constant(1f, 0.4f);
        sfx.PlayOneShot(click);
        host.Run(5);
        Assert.Equal(0.2f, AudioFixture.Level(), 5e-5f);

        // Mute has to act on a one-shot already under way, not just on later ones.
        sfx.Mute = true;
        host.Run(5);
        Assert.Equal(0f, AudioFixture.Level());

        // Unmuted first, so that the silence below comes from the stop. The 1 s click would still
        // be sounding.
        sfx.Mute = false;
        sfx.Stop();
        host.Run(5);
        Assert.Equal(0f, AudioFixture.Level());
        Assert.Equal(0, AudioSystem.Current.VoiceCount);
    }
}
