using System.Numerics;
using Kestrune.UI.Camera;

namespace Kestrune.LevelKit;

/// <summary>
/// The part of the board a level may use. The camera always shows the whole 1280 x 720 design frame, from 4:3
/// windows (more height) to 21:9 ones (more width), so the design frame is the smallest visible board; the strip
/// at the top (level, score bar, buttons) and the booster footer at the bottom take their share of it.
/// </summary>
public static class Board
{
    /// <summary>Half the smallest visible board, in world units.</summary>
    public const float VisibleHalfWidth = CCamera.BoardMinWidth / (2f * CCamera.PixelsPerUnit);
    public const float VisibleHalfHeight = CCamera.BoardMinHeight / (2f * CCamera.PixelsPerUnit);

    /// <summary>Where a track's centre line may run: its groove, hole and balls then stay clear of the edges and strips.</summary>
    public const float TrackMinX = -6.15f, TrackMaxX = 6.15f, TrackMinY = -2.34f, TrackMaxY = 2.44f;

    /// <summary>Radius of a hole's picture: a track's last waypoint stays this far inside the visible board.</summary>
    public const float HoleRadius = 0.45f;

    /// <summary>Half the width of a track's groove with its rim.</summary>
    public const float GrooveHalfWidth = 0.36f;
    /// <summary>A ball's diameter; tracks keep two of them between their centre lines.</summary>
    public const float BallWidth = 0.5f;
    /// <summary>Closest two separate stretches of track may come, centre line to centre line (two ball widths, less rounding).</summary>
    public const float TrackSeparation = 2f * BallWidth - 0.02f;
    /// <summary>Along-track distance inside which two points of one track count as neighbours and need no separation.</summary>
    public const float NeighbourStretch = 1.6f;
    /// <summary>How far the cannon reaches from its centre: its barrel and the ball waiting in the mouth.</summary>
    public const float CannonReach = 0.67f;
    /// <summary>Closest a track's centre line may come to the cannon's centre: its reach, the groove's rim and a little air.</summary>
    public const float CannonClearance = CannonReach + GrooveHalfWidth + 0.01f;
    /// <summary>Closest a track's centre line may come to a gem place.</summary>
    public const float GemClearance = 0.7f;
    /// <summary>Closest a track's centre line may come to a boss station.</summary>
    public const float BossClearance = 0.6f;
    /// <summary>Largest turn over one ball width of track: beyond it neighbouring balls visibly jump.</summary>
    public const float MaxTurnPerBallDegrees = 90f;
    /// <summary>How far a sliding cannon (shooter types Up and Down) travels either side of the centre.</summary>
    public const float SlideHalfRange = 4.5f;

    /// <summary>
    /// Where a cannon mark's centre may lie: the cannon moved onto it stays inside the smallest board, below the top
    /// strip and above the booster buttons (as low as the lowest cannons stand).
    /// </summary>
    public const float MarkMaxX = 5.6f, MarkMinY = -2.2f, MarkMaxY = 2.3f;
    /// <summary>How far a bar's ends may reach either side (its picture stays on the smallest board).</summary>
    public const float BarMaxX = 6.2f;
    /// <summary>Radius of a round mark's picture and touch area.</summary>
    public const float MarkRadius = 0.45f;
    /// <summary>
    /// Closest two marks (the cannon's own place among them) may lie, centre to centre or to a bar's travel: the cannon
    /// standing on one leaves the other in view and tappable.
    /// </summary>
    public const float MarkSpacing = CannonReach + MarkRadius + 0.13f;
    /// <summary>Closest a mark may come to a gem place, a boss station or the flower turret: the cannon on it must not cover them.</summary>
    public const float MarkToPiece = CannonReach + 0.45f;

    public static bool InsideMarkArea(Vector3 p) =>
        MathF.Abs(p.X) <= MarkMaxX && p.Y >= MarkMinY && p.Y <= MarkMaxY;

    public static bool InsideTrackArea(Vector3 p) =>
        p.X >= TrackMinX && p.X <= TrackMaxX && p.Y >= TrackMinY && p.Y <= TrackMaxY;

    /// <summary>Gems, cannon and boss stations sit inside the visible board, clear of the strips (a little looser than tracks).</summary>
    public static bool InsidePlayArea(Vector3 p) =>
        p.X >= -VisibleHalfWidth + 0.3f && p.X <= VisibleHalfWidth - 0.3f && p.Y >= TrackMinY - 0.1f && p.Y <= TrackMaxY + 0.1f;
}
