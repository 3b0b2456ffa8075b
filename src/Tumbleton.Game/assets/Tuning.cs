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
    public static readonly Vector3 Gravity = new(0f, -449f, 0f);

    /// <summary>Gravity multipliers of the jelly (run controller settings).</summary>
    public const float LowJump = 2f;
    public const float FallUp = 2.5f;

    /// <summary>Vertical distance from one level's floor top to the next one's: with a level every 1.2 to 3 s the
    /// jelly climbs at 35 to 80 units a second, and the water's catch-up term keeps it about a floor below.</summary>
    public const float LevelSpacing = 100f;

    /// <summary>The run controller's vertical shift of each scheduled level from its anchor.</summary>
    public const float MinLevelOffset = -1f;

    /// <summary>Radius of a resting jelly (centre to bottom).</summary>
    public const float JellyRadius = 7f;

    /// <summary>Ground ray length less its 0.1 slack: more than the centre-to-bottom height, so a squashed landing
    /// counts and so does the rebound after it, when the body springs up a few units for a frame or two and a tap
    /// there was lost.</summary>
    public const float ObjectHeigh = JellyRadius + 3.5f;

    /// <summary>Jump speed: with twice the gravity rising and 2.5 times falling, the apex is 59 units above the next
    /// floor after 0.6 s of rise; the body's bottom is above that floor from 0.25 s to 0.9 s after the tap, a window
    /// of 0.65 s for the floor to shut in.</summary>
    public const float JumpSpeed = 534f;

    /// <summary>Floor halves: width of each half (the column is twice this), slab thickness and depth.</summary>
    public const float HalfWidth = 22f;
    public const float SlabThickness = 6f;
    public const float SlabDepth = 16f;

    /// <summary>
    /// Level timeline in its own time. It is cloned 0.2 s before its beat; on the beat its halves are half way in,
    /// clear of the jelly, so the player sees where the floor will be; they shut under a jelly that jumped on the
    /// beat: the jump's bottom clears the floor from 0.25 s to 0.9 s after the tap, and the halves reach the jelly's
    /// sides 0.57 s after the beat, in the middle of that, so a tap up to about 0.3 s early or late still lands on
    /// the new floor: room for a player's spread of 60 ms about an offset of up to 0.1 s either way.
    /// </summary>
    public const float PeekTime = 0.2f;

    /// <summary>How far in the halves are at <see cref="PeekTime"/>: the gap left (half the column) is twice the jelly's width.</summary>
    public const float PeekFraction = 0.5f;

    /// <summary>Level time at which the halves have shut: 0.6 s after the beat.</summary>
    public const float CloseTime = 0.80f;

    /// <summary>The quick last slide in; the edges reach the jelly half way through. Short, so a jelly falling back
    /// does not meet an edge still on its way in.</summary>
    public const float SlideTime = 0.06f;

    /// <summary>Local time at which a level starts to open. The last level stands under the jelly through the
    /// 4 s victory ending, when the camera no longer follows: run at 1.5 from about 2 s on it reaches 8.5 s by the
    /// end, and a floor that opened sooner dropped the jelly out of the shot, which showed an empty shaft. A level
    /// superseded earlier opens long after the jelly has left it.</summary>
    public const float OpenTime = 9.0f;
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

    /// <summary>Physics step of the map scenes. A jelly landing at over 500 units a second sank so far into the floor
    /// at this step that a tap on landing barely lifted it; it now lands at about 350 (falling from 59 units above the
    /// floor at 2.5 times gravity), which this step holds, at half the physics cost of a 5 ms step.</summary>
    public const float FixedStep = 0.01f;

    /// <summary>Physics steps a frame may take to catch up with its time.</summary>
    public const int MaxFixedSteps = 8;

    /// <summary>Frame rate asked for on the desktop.</summary>
    public const int TargetFrameRate = 60;
}
