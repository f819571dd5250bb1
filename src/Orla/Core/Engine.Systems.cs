namespace Orla;

public static partial class Engine
{
    private static SystemEntry[] s_systems = Array.Empty<SystemEntry>();
    private static long s_systemSeq;

    private readonly record struct SystemEntry(IEngineSystem System, int Order, long Seq);

    /// <summary>
    /// Adds an engine-level system ticked once per frame at the slot of <paramref name="order"/> (see
    /// <see cref="EngineSystemOrder"/> and <see cref="Step"/>). Adding the same system again moves it to the new order.
    /// </summary>
    public static void AddSystem(IEngineSystem system, int order = EngineSystemOrder.AfterFrameHooks)
    {
        ArgumentNullException.ThrowIfNull(system);
        RemoveSystem(system);
        var list = new List<SystemEntry>(s_systems) { new(system, order, s_systemSeq++) };
        list.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        s_systems = list.ToArray();
    }

    /// <summary>Removes a system; it is not ticked again, even later in the current frame.</summary>
    /// <returns>False when it was not added.</returns>
    public static bool RemoveSystem(IEngineSystem system)
    {
        int index = IndexOfSystem(s_systems, system);
        if (index < 0)
        {
            return false;
        }

        var list = new List<SystemEntry>(s_systems);
        list.RemoveAt(index);
        s_systems = list.ToArray();
        return true;
    }

    /// <summary>True when the system is added.</summary>
    public static bool HasSystem(IEngineSystem system) => IndexOfSystem(s_systems, system) >= 0;

    private static int IndexOfSystem(SystemEntry[] systems, IEngineSystem system)
    {
        for (int i = 0; i < systems.Length; i++)
        {
            if (ReferenceEquals(systems[i].System, system))
            {
                return i;
            }
        }

        return -1;
    }

    private static void ClearSystems() => s_systems = Array.Empty<SystemEntry>();

    private static void TickSystems(int fromOrder, int toOrderExclusive)
    {
        var systems = s_systems;
        for (int i = 0; i < systems.Length; i++)
        {
            var e = systems[i];
            if (e.Order < fromOrder || e.Order >= toOrderExclusive)
            {
                continue;
            }

            // A system removed earlier in this frame is skipped.
            if (!ReferenceEquals(s_systems, systems) && !HasSystem(e.System))
            {
                continue;
            }

            try
            {
                e.System.Tick();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Engine system " + e.System.GetType().FullName + " failed");
            }
        }
    }
}
