/*
 * Names the playback states; an unset field reads as Stopped, zero.
 */
namespace Tumbleton.Engine;

internal enum VoiceState
{
    Stopped,
    Playing,
    Paused,
}
