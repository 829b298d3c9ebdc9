using System.Numerics;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Chain;

// Ice and shield covers, and the ball's colour.
public partial class Sphere
{
    // ---- ice and shield ----

    public void BreakIce()
    {
        if (iceLayer <= 0) return;
        iceLayer--;
        var mono = MonoUtils.instance;
        if (iceLayer == 0)
        {
            if (iceCover != null) Destroy(iceCover);
            iceCover = null;
        }
        else if (mono != null)
        {
            ShowCoverPicture(iceCover, mono.iceCoverSprites, iceLayer);
        }
        if (mono != null && iceLayer < mono.breakIceFx.Length) Effects.SpawnChild(mono.breakIceFx[iceLayer], transform, new Vector3(0, 0, -0.3f), 1f);
    }

    public void BreakProtect()
    {
        if (protectLayer <= 0) return;
        protectLayer--;
        var mono = MonoUtils.instance;
        if (protectLayer == 0)
        {
            if (protectCover != null) Destroy(protectCover);
            protectCover = null;
        }
        else if (mono != null)
        {
            ShowCoverPicture(protectCover, mono.protectCoverSprites, protectLayer);
        }
        if (mono != null && protectLayer < mono.breakProtectFx.Length) Effects.SpawnChild(mono.breakProtectFx[protectLayer], transform, new Vector3(0, 0, -0.3f), 1f);
    }

    /// <summary>A freezing bullet: three layers of ice on a ball that has none.</summary>
    public void AddIceCover()
    {
        if (iceLayer != 0) return;
        iceLayer = 3;
        iceCover = MakeCover(MonoUtils.instance?.iceCover, MonoUtils.instance?.iceCoverSprites ?? Array.Empty<Sprite>(), iceLayer);
    }

    /// <summary>One more ice layer (a boss shot or lightning), with its cover.</summary>
    public void AddIceLayer()
    {
        iceLayer++;
        var mono = MonoUtils.instance;
        if (mono == null) return;
        if (iceCover == null) iceCover = MakeCover(mono.iceCover, mono.iceCoverSprites, iceLayer);
        else ShowCoverPicture(iceCover, mono.iceCoverSprites, iceLayer);
    }

    /// <summary>One more shield layer (a boss shot), with its cover.</summary>
    public void AddProtectLayer()
    {
        protectLayer++;
        var mono = MonoUtils.instance;
        if (mono == null) return;
        if (protectCover == null) protectCover = MakeCover(mono.protectCover, mono.protectCoverSprites, protectLayer);
        else ShowCoverPicture(protectCover, mono.protectCoverSprites, protectLayer);
    }

    // ---- colour ----

    /// <summary>Show the face of colour <paramref name="colour"/> (a revealed hidden ball, a repainted or colour-changing one).</summary>
    public void SetFace(int colour)
    {
        var mono = MonoUtils.instance;
        if (mono == null || colour < 0 || colour >= mono.sphereMaterials.Length) return;
        var sr = GetComponentInChildren<SpriteRenderer>(true);
        if (sr != null) sr.sprite = mono.sphereMaterials[colour];
    }

    /// <summary>Change colour every <paramref name="rate"/> seconds from now on, with a marker that follows the ball.</summary>
    public void AutoChangeColor(float rate)
    {
        if (isAutoChangingColor) return;
        isAutoChangingColor = true;
        changeColorRate = rate;
        changeColorElapsed = 0f;
        ShowChangeColorMarker();
    }

    /// <summary>A colour-changing ball takes another of the level's colours.</summary>
    private void ChangeToAnotherColor()
    {
        if (!Velmora.Utils.IsNormalBall(this)) return;
        int colours = SphereController.NumColors;
        if (colours < 2) return;
        int step = world.Random.Range(1, colours);
        int next = ((int)type + step) % colours;
        SphereController.ChangeSphereType(this, (Type)next);
        SetFace(next);
    }
}
