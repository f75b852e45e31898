using System.Reflection;
using System.Reflection.Emit;
using Jitter2.Collision;

namespace Torvane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Slots of the smallest candidate-pair table the world keeps (four per pair, at least this many).</summary>
    internal const int MinimumPairSlots = 1024;

    // Jitter keeps the broad phase's candidate pairs in an open-addressing table of at least 16384 slots and walks
    // every slot in each of its steps (twice per game step), while a level has a few hundred pairs: the walk was a
    // quarter of a level's step. The table is rebuilt with four slots a pair (probed as Jitter probes it) whenever
    // it is larger than twice that; Jitter grows it again by itself when pairs are added (at half full). Two tables
    // and the small slot array are kept and reused, so rebuilding allocates nothing once the sizes have been seen.
    private object? _sparePairs;
    private long[]? _smallSlots;
    private Array? _smallSlotsArray;

    private static int _pairTablePrepared;

    /// <summary>
    /// Makes the access to the pair table on a worker thread when the first world is made (long before its
    /// first step, which would otherwise wait for it); once per process.
    /// </summary>
    private static void PreparePairTable()
    {
        if (Interlocked.Exchange(ref _pairTablePrepared, 1) == 0)
            Task.Run(static () => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(PairTable).TypeHandle));
    }

    /// <summary>Slots in the broad phase's candidate-pair table now; 0 when it cannot be reached.</summary>
    internal int PairSlots => PairTable.Reachable ? PairTable.Slots(PairTable.Get(_world.DynamicTree)).Length : 0;

    /// <summary>Rebuilds Jitter's candidate-pair table smaller when it is much larger than its pairs need.</summary>
    private void CompactPairs()
    {
        if (!PairTable.Reachable) return;
        var live = PairTable.Get(_world.DynamicTree);
        var slots = PairTable.Slots(live);
        if (slots.Length <= 2 * MinimumPairSlots) return;
        int count = PairTable.Count(live);
        int want = MinimumPairSlots;
        while (want < 4 * count) want *= 2;
        if (slots.Length <= 2 * want) return;

        if (_smallSlotsArray == null || _smallSlotsArray.Length != want || ReferenceEquals(_smallSlotsArray, slots))
        {
            _smallSlotsArray = Array.CreateInstance(PairTable.PairType, want);
            _smallSlots = System.Runtime.CompilerServices.Unsafe.As<long[]>(_smallSlotsArray);
        }
        var into = _smallSlots!;
        Array.Clear(into);
        // A pair is 8 bytes: the two proxy ids, the smaller in the low half; 0 is an empty slot.
        var from = System.Runtime.CompilerServices.Unsafe.As<long[]>(slots);
        int mask = want - 1;
        foreach (long id in from)
        {
            if (id == 0) continue;
            int at = HashCode.Combine((int)id, (int)(id >> 32)) & mask;
            while (into[at] != 0) at = (at + 1) & mask;
            into[at] = id;
        }
        var spare = _sparePairs ?? PairTable.New();
        PairTable.SetSlots(spare, _smallSlotsArray);
        PairTable.SetCount(spare, count);
        PairTable.Set(_world.DynamicTree, spare);
        _sparePairs = live;
    }

    /// <summary>
    /// Access to Jitter's internal pair table (2.13) through small methods emitted once (a field load or store
    /// each, as fast as a direct access and allocation-free); unreachable in another version, which then keeps
    /// its own size.
    /// </summary>
    private static class PairTable
    {
        public static readonly Type PairType = null!;
        public static readonly bool Reachable;
        public static readonly Func<DynamicTree, object> Get = null!;
        public static readonly Action<DynamicTree, object> Set = null!;
        public static readonly Func<object, Array> Slots = null!;
        public static readonly Action<object, Array> SetSlots = null!;
        public static readonly Func<object, int> Count = null!;
        public static readonly Action<object, int> SetCount = null!;
        public static readonly Func<object> New = null!;

        static PairTable()
        {
            const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
            var setType = typeof(DynamicTree).Assembly.GetType("Jitter2.Collision.PairHashSet");
            var table = typeof(DynamicTree).GetField("potentialPairs", Any);
            var slots = setType?.GetField("Slots", Any);
            var count = setType?.GetField("count", Any);
            var pair = setType?.GetNestedType("Pair", Any);
            var make = setType?.GetConstructor(Any, Type.EmptyTypes);
            if (setType == null || table == null || slots == null || count == null || pair == null || make == null || table.FieldType != setType
                || slots.FieldType != pair.MakeArrayType() || count.FieldType != typeof(int)
                || System.Runtime.InteropServices.Marshal.SizeOf(pair) != sizeof(long))
                return;
            PairType = pair;
            Get = Emit<Func<DynamicTree, object>>(typeof(object), [typeof(DynamicTree)], il => { il.Emit(OpCodes.Ldarg_0); il.Emit(OpCodes.Ldfld, table); });
            Set = Emit<Action<DynamicTree, object>>(typeof(void), [typeof(DynamicTree), typeof(object)], il =>
            {
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, setType);
                il.Emit(OpCodes.Stfld, table);
            });
            Slots = Emit<Func<object, Array>>(typeof(Array), [typeof(object)], il => { LoadSet(il, setType); il.Emit(OpCodes.Ldfld, slots); });
            SetSlots = Emit<Action<object, Array>>(typeof(void), [typeof(object), typeof(Array)], il =>
            {
                LoadSet(il, setType);
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, slots.FieldType);
                il.Emit(OpCodes.Stfld, slots);
            });
            Count = Emit<Func<object, int>>(typeof(int), [typeof(object)], il => { LoadSet(il, setType); il.Emit(OpCodes.Ldfld, count); });
            SetCount = Emit<Action<object, int>>(typeof(void), [typeof(object), typeof(int)], il =>
            {
                LoadSet(il, setType);
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Stfld, count);
            });
            New = Emit<Func<object>>(typeof(object), Type.EmptyTypes, il => il.Emit(OpCodes.Newobj, make));
            Reachable = true;
        }

        /// <summary>The first argument, an object, as the pair set.</summary>
        private static void LoadSet(ILGenerator il, Type setType)
        {
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, setType);
        }

        /// <summary>A method of <paramref name="body"/> followed by a return, allowed to reach Jitter's internals.</summary>
        private static T Emit<T>(Type returns, Type[] parameters, Action<ILGenerator> body) where T : Delegate
        {
            var method = new DynamicMethod("PairTable" + typeof(T).Name, returns, parameters, typeof(DynamicTree).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            body(il);
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<T>();
        }
    }
}
