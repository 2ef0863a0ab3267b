namespace Pralix.Tests.Support;

public static class Loopback
{
    private static int taken;

    /// <summary>
    /// An address for one test alone, since the robot's ports are fixed. Runs side by side differ in their process id.
    /// </summary>
    public static string NextAddress()
    {
        var n = Interlocked.Increment(ref taken) + Environment.ProcessId / 250 % 16 * 4000;
        return $"127.{1 + Environment.ProcessId % 250}.{n / 250 % 256}.{1 + n % 250}";
    }
}
