using Kestrune.Platform;

namespace Kestrune.Chain;

// Stand-in for fields the configurable boss's side brings (then this file goes).
public partial class MonoUtils
{
    public Prefab? levelboss;
    public Prefab? HieuUngBoss;
}
