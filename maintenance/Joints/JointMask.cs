namespace Pralix.Maintenance;

/// <summary>A set of joints as the robot takes and reports it: bit i stands for joint i.</summary>
public static class JointMask
{
    public const int JointCount = 18, All = (1 << JointCount) - 1;

    public static bool Has(int mask, int joint) => (mask >> joint & 1) != 0;

    public static IEnumerable<int> Joints(int mask) => Enumerable.Range(0, JointCount).Where(joint => Has(mask, joint));
}
