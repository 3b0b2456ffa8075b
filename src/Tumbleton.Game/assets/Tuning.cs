using System.Numerics;

namespace Tumbleton.Assets;

/// <summary>
/// The authored numbers of the map scenes, tuned together. The water's speeds are fixed (8 then 17 units per second,
/// plus |jelly - water| / 50 + 1), so the world is large: the jelly has to climb clearly faster than 17 units per
/// second on average for the water to stay tens of units below it.
/// </summary>
public static class Tuning
{
    /// <summary>World gravity; the jelly feels twice this while rising and 2.5 times while falling.</summary>
    public static readonly Vector3 Gravity = new(0f, -345f, 0f);

    /// <summary>Gravity multipliers of the jelly (run controller settings).</summary>
    public const float LowJump = 2f;
    public const float FallUp = 2.5f;

    /// <summary>Vertical distance from one level's floor top to the next one's.</summary>
    public const float LevelSpacing = 60f;

    /// <summary>The run controller's vertical shift of each scheduled level from its anchor.</summary>
    public const float MinLevelOffset = -1f;

    /// <summary>Smallest gap between two level-spawning beats. The shipped Easy charts give levels every 0.71-1.25 s on
    /// average at 0.8; at 0.9 some songs thin out to one level per 1.5 s and the water wins.</summary>
    public const float BeatDistance = 0.8f;

    /// <summary>Radius of a resting jelly (centre to bottom).</summary>
    public const float JellyRadius = 7f;

    /// <summary>Ground ray length less its 0.1 slack: a little more than the centre-to-bottom height, so a squashed landing counts.</summary>
    public const float ObjectHeigh = JellyRadius + 1.5f;

    /// <summary>Jump speed: the apex is about 10 units above the next floor after 0.45 s of rise.</summary>
    public const float JumpSpeed = 330f;

    /// <summary>Floor halves: width of each half (the column is twice this), slab thickness and depth.</summary>
    public const float HalfWidth = 22f;
    public const float SlabThickness = 6f;
    public const float SlabDepth = 16f;

    /// <summary>Level timeline in its own time: cloned 0.2 s before its beat, closed on the beat, opened later.</summary>
    public const float CloseTime = 0.2f;

    /// <summary>Local time at which a level starts to open. Longer than the longest gap between two spawning beats
    /// of the shipped songs (3.0 s), so a level never opens before the next one is there; superseded after about 1 s
    /// and running at 1.5, it opens about 1.6 s later.</summary>
    public const float OpenTime = 3.4f;
    public const float OpenDuration = 0.35f;

    /// <summary>How far a half travels from open (hidden in the wall) to closed.</summary>
    public const float SlideDistance = HalfWidth + SeamOverlap;

    /// <summary>
    /// How far each half's ground collider reaches past its visible inner edge, under the other half. A hard landing
    /// sinks the jelly's lowest control points into the floor; where the halves met under the column, those contacts
    /// pushed sideways and friction braked the next jump, costing up to half its height: it no longer cleared the
    /// next floor. With the overlap the joints lie beyond the points that touch the floor. Equal to the slide's overshoot,
    /// so an open half's collider ends at the wall face.
    /// </summary>
    public const float SeamOverlap = 6f;

    /// <summary>The first level's floor sits this much below the start floor, so its halves slide in under a resting jelly.</summary>
    public const float FirstLevelDrop = 0.3f;

    /// <summary>Water start: far below, so it arrives over the first seconds and then chases the climb.</summary>
    public const float WaterStartDepth = 1500f;

    /// <summary>
    /// Depth of the water's deadly trigger below its surface: the whole body of water, not a skin. The jelly's trigger
    /// moves once a frame, and a jelly falling down an opened shaft covers more than a thin skin plus its own size in a
    /// frame; it passed through, lay below the water and the run ran on to a victory.
    /// </summary>
    public const float WaterDepth = 300f;

    /// <summary>Thickness of the start floor: a jelly falling the whole shaft sank through a 6-unit slab.</summary>
    public const float StartFloorThickness = 40f;

    /// <summary>Camera position relative to the jelly's start, and its pitch.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 30f, -150f);
    public const float CameraPitch = 4f;
    public const float CameraFieldOfView = 55f;

    /// <summary>Wall segment height (the scene's segment seeds its copy this far up).</summary>
    public const float WallHeight = 500f;

    /// <summary>Physics step of the map scenes.</summary>
    public const float FixedStep = 0.01f;

    /// <summary>Frame rate asked for on the desktop.</summary>
    public const int TargetFrameRate = 60;
}
