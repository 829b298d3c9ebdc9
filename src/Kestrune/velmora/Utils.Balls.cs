using Kestrune.Chain;

namespace Velmora;

public static partial class Utils
{
    /// <summary>True for the five plain colours.</summary>
    public static bool IsNormalBall(Sphere sphere) => sphere.type is >= Sphere.Type.Sphere1 and <= Sphere.Type.Sphere5;

    /// <summary>True for the joker, the bomb, the colour ball and a hidden ball not yet revealed.</summary>
    public static bool IsSpecialBall(Sphere sphere) =>
        sphere.type is Sphere.Type.MultiColor or Sphere.Type.Bomb or Sphere.Type.Color or Sphere.Type.Hidden;
}
