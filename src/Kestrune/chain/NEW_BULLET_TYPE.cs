namespace Kestrune.Chain;

/// <summary>Kind of the bullets a level's blocking character fires.</summary>
public enum NEW_BULLET_TYPE
{
    None = 0,
    ChangeBallColor = 1,
    AutoChangeColor = 2,
    IceCover = 3,
}
