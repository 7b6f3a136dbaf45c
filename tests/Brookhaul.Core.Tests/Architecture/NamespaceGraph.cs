/*
 * Builds a graph of namespace use from a loaded assembly and finds the cycles in it. The
 * constructor does all the reading: it walks every type with a namespace, passes each type it
 * meets to Add, and hands method bodies to ScanBody, which decodes the IL and calls Add in turn.
 * Add filters and groups the names and fills Uses. Cycles and Describe only read Uses afterwards,
 * so they can be called in any order.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Brookhaul.Architecture;

/// <summary>
/// Which namespaces of an assembly use which, read from the compiled code: base types, interfaces, fields,
/// signatures, attributes and every type, method or field a method body names (its IL tokens). Compiler-made
/// types (closures, state machines) count for the namespace they were written in. Only the assembly's own
/// namespaces are kept; <c>groups</c> names namespace prefixes whose sub-namespaces count as one (a
/// subsystem's own folders).
/// </summary>
public sealed class NamespaceGraph
{
    /// <summary>
    /// Keyed by the signed 16-bit value that reflection gives. Two-byte codes start with 0xFE and
    /// so are negative: FE 01 is stored as -511, and ScanBody must build its key the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>
    /// DeclaredOnly keeps inherited members out; otherwise a base type's uses would be charged to
    /// the namespace of each derived type.
    /// </summary>
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private readonly Assembly assembly;
    private readonly string[] groups;

    /// <summary>For each namespace, the other namespaces of the assembly it uses, with one example of each use.</summary>
    public SortedDictionary<string, SortedDictionary<string, string>> Uses { get; } = new(StringComparer.Ordinal);

    public NamespaceGraph(Assembly assembly, params string[] groups)
    {
        this.assembly = assembly;
        this.groups = groups;
        foreach (var type in assembly.GetTypes())
        {
            if (type.Namespace == null) continue;
            var from = Group(type.Namespace);
            // The entry is made even for a namespace that uses nothing, because Cycles starts from
            // these keys and Describe indexes them directly.
            if (!Uses.ContainsKey(from)) Uses[from] = new(StringComparer.Ordinal);
            Add(from, type.BaseType, type.FullName!);
            foreach (var i in type.GetInterfaces()) Add(from, i, type.FullName!);
            // Reads the attributes as data, so no attribute's constructor runs.
            foreach (var a in type.GetCustomAttributesData()) Add(from, a.AttributeType, type.FullName!);
            foreach (var f in type.GetFields(Everything)) Add(from, f.FieldType, $"{type.FullName}.{f.Name}");
            foreach (var p in type.GetProperties(Everything)) Add(from, p.PropertyType, $"{type.FullName}.{p.Name}");
            foreach (var e in type.GetEvents(Everything)) Add(from, e.EventHandlerType, $"{type.FullName}.{e.Name}");
            // Property and event accessors are methods too, so their bodies are scanned here, as
            // are static constructors.
            foreach (var m in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
            {
                var where = $"{type.FullName}.{m.Name}";
                if (m is MethodInfo mi) Add(from, mi.ReturnType, where);
                foreach (var p in m.GetParameters()) Add(from, p.ParameterType, where);
                ScanBody(from, m, where);
            }
        }
    }

    /// <summary>The groups of namespaces that reach each other (strongly connected, more than one member), largest first.</summary>
    public List<List<string>> Cycles()
    {
        // Tarjan's algorithm over the namespace graph.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var result = new List<List<string>>();
        int next = 0;

        // Index is the order of first visit, low the earliest index still on the stack that v can
        // reach. With A and B using each other, A gets 0 and B gets 1; B sees A on the stack and
        // its low becomes 0, so only A closes the group, and both are popped together.
        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in Uses.TryGetValue(v, out var to) ? to.Keys : Enumerable.Empty<string>())
            {
                // A namespace already visited but off the stack belongs to a finished group;
                // counting its index would join groups that do not reach each other.
                if (!index.TryGetValue(w, out int seen)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], seen);
            }
            // A lower value means v belongs to a group whose first member is further down the
            // stack, and that member will collect it.
            if (low[v] != index[v]) return;
            var members = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); members.Add(x); } while (x != v);
            // A single member is no cycle, since Add leaves out a namespace's use of itself.
            if (members.Count > 1) { members.Sort(StringComparer.Ordinal); result.Add(members); }
        }

        foreach (var v in Uses.Keys) if (!index.ContainsKey(v)) Visit(v);
        result.Sort((a, b) => b.Count.CompareTo(a.Count));
        return result;
    }

    /// <summary>The uses inside one group, one line each, so a failing test says what to cut.</summary>
    public IEnumerable<string> Describe(IReadOnlyCollection<string> members) =>
        from a in members
        from use in Uses[a]
        where members.Contains(use.Key)
        select $"{a} -> {use.Key} (e.g. {use.Value})";

    /// <summary>
    /// Records one use, reduced to the named types behind it. Null is accepted because interfaces
    /// have no base type and reflection may give no declaring type.
    /// </summary>
    private void Add(string from, Type? type, string where)
    {
        if (type == null) return;
        while (type.HasElementType) type = type.GetElementType()!;
        // Arguments are followed before the assembly check below: a List of one of the assembly's
        // own types is itself foreign, but its argument counts.
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
            foreach (var argument in type.GetGenericArguments()) Add(from, argument, where);
        if (type.IsGenericParameter || type.Assembly != assembly || type.Namespace == null) return;
        var to = Group(type.Namespace);
        if (to == from) return;
        if (!Uses.TryGetValue(from, out var uses)) Uses[from] = uses = new(StringComparer.Ordinal);
        // Keeps the first example found for a pair; later ones are ignored.
        uses.TryAdd(to, where);
    }

    /// <summary>
    /// The added dot keeps a mere shared beginning from matching: with the group
    /// Brookhaul.Core.Rules, Brookhaul.Core.Rules.Stations is folded in, but a name such as
    /// Brookhaul.Core.RulesX would not be.
    /// </summary>
    private string Group(string ns)
    {
        foreach (var g in groups)
            if (ns.StartsWith(g + ".", StringComparison.Ordinal)) return g;
        return ns;
    }

    /// <summary>
    /// Steps through the IL one instruction at a time. Every operand's size must be right, because
    /// a wrong step would make the following bytes read as instructions.
    /// </summary>
    private void ScanBody(string from, MethodBase method, string where)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { return; }
        // Abstract and external methods have no IL body.
        if (il == null) return;
        var module = method.Module;
        // Tokens inside generic code can refer to type parameters, and resolving those needs the
        // arguments of the enclosing type and method.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            // The operand's length is unknown for an unknown code, so there is no way to find the
            // next instruction and the scan ends.
            if (!OpCodesByValue.TryGetValue(value, out var op)) return;
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                // A switch holds a 4-byte count and then 4 bytes for each target: three targets
                // take 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                    {
                        int token = BitConverter.ToInt32(il, i);
                        // Moved on before resolving, so a token that cannot be resolved is skipped
                        // and the scan continues at the next instruction.
                        i += 4;
                        try
                        {
                            switch (module.ResolveMember(token, typeArgs, methodArgs))
                            {
                                case Type t: Add(from, t, where); break;
                                case FieldInfo f: Add(from, f.DeclaringType, where); Add(from, f.FieldType, where); break;
                                case MethodBase m:
                                    Add(from, m.DeclaringType, where);
                                    if (m.IsGenericMethod) foreach (var a in m.GetGenericArguments()) Add(from, a, where);
                                    break;
                            }
                        }
                        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException) { }
                        break;
                    }
                // The remaining operand kinds, such as long branches, 32-bit integers, strings and
                // short floats, all take 4 bytes.
                default: i += 4; break;
            }
        }
    }
}
