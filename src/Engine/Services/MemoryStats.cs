namespace Engine;

/// <summary>Memory the process uses, for the debug overlay and leak tests.</summary>
public static class MemoryStats
{
    /// <summary>Physical memory mapped into the process (its working set), in bytes.</summary>
    public static long TotalUsedBytes => Environment.WorkingSet;

    /// <summary>Bytes currently thought to be allocated on the managed heap; does not force a collection.</summary>
    public static long ManagedUsedBytes => GC.GetTotalMemory(false);
}
