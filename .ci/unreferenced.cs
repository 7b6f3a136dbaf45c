// Lists the members of the programs' assemblies that no compiled code names: not the programs, not the tests,
// not the benchmarks (with --tests-only, those only tests name). Build first, then:
//   dotnet run .ci/unreferenced.cs [--tests-only] [--configuration Debug] [--root <checkout>]
// A reference is a method or field token in any method body (a call, a load, a delegate made from a
// method). Overrides and interface implementations count as reached through what they override; constants
// are inlined by the compiler, so they are not listed; neither are compiler-made members. A member read only
// by a serializer or by name shows up here: check before deleting.
#:sdk Microsoft.NET.Sdk.Web
#:property TreatWarningsAsErrors=true
#:property PublishAot=false
#:property PublishTrimmed=false
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

string Option(string name, string fallback) => Array.IndexOf(args, name) is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
var configuration = Option("--configuration", "Debug");
var root = Path.GetFullPath(Option("--root", Path.Combine(AppContext.GetData("EntryPointFileDirectoryPath") as string ?? ".", "..")));
string Output(string folder, string project, string? assembly = null) =>
    Path.Combine(root, folder, project, "bin", configuration, "net10.0", (assembly ?? project) + ".dll");

// Project and assembly names of the programs (the game and the tool name their executables).
(string Project, string Assembly)[] programs = [("Brookhaul.Core", "Brookhaul.Core"), ("Brookhaul.Content", "Brookhaul.Content"),
    ("Brookhaul.Engine", "Brookhaul.Engine"), ("Brookhaul.Game", "Brookhaul"), ("Brookhaul.Tools", "brookhaul-tool"), ("Brookhaul.Server", "Brookhaul.Server")];
var readers = programs.Select(p => Output("src", p.Project, p.Assembly))
    .Concat(Directory.GetDirectories(Path.Combine(root, "tests")).Select(d => Output("tests", Path.GetFileName(d))))
    .Concat(Directory.GetDirectories(Path.Combine(root, "bench")).Select(d => Output("bench", Path.GetFileName(d))))
    .ToList();
var missing = readers.Where(p => !File.Exists(p)).ToList();
if (missing.Count > 0) { Console.Error.WriteLine("not built: " + string.Join(", ", missing)); return 2; }

// Each assembly's dependencies are found next to it (the tests' outputs hold the packages too).
var folders = readers.Select(Path.GetDirectoryName).Distinct().ToList();
AppDomain.CurrentDomain.AssemblyResolve += (_, e) =>
{
    var file = new AssemblyName(e.Name).Name + ".dll";
    var path = folders.Select(f => Path.Combine(f!, file)).FirstOrDefault(File.Exists);
    return path == null ? null : Assembly.LoadFrom(path);
};

var loaded = readers.Select(Assembly.LoadFrom).ToList();
var mine = loaded.Where(a => programs.Any(p => p.Assembly == a.GetName().Name)).ToHashSet();
const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
var opCodes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

static IEnumerable<Type> Types(Assembly a)
{
    try { return a.GetTypes(); }
    catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
}

// Every member named from a body other than its own, by the programs and benchmarks or by the tests.
var named = new HashSet<(Module, int)>();
var namedByTests = new HashSet<(Module, int)>();
foreach (var a in loaded)
{
    var into = a.Location.StartsWith(Path.Combine(root, "tests"), StringComparison.Ordinal) ? namedByTests : named;
    foreach (var type in Types(a))
        foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            foreach (var member in Tokens(method))
                if (Key(member) != Key(method)) into.Add(Key(member));
}
var testsOnly = args.Contains("--tests-only");
bool Named(MemberInfo m) => named.Contains(Key(m)) || !testsOnly && namedByTests.Contains(Key(m));

// A member of a constructed generic type, or a generic method's instance, carries its definition's token.
static (Module, int) Key(MemberInfo m) => (m.Module, m.MetadataToken);

IEnumerable<MemberInfo> Tokens(MethodBase method)
{
    byte[]? il;
    try { il = method.GetMethodBody()?.GetILAsByteArray(); }
    catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException or FileNotFoundException) { yield break; }
    if (il == null) yield break;
    var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
    var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
    int i = 0;
    while (i < il.Length)
    {
        short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
        i += il[i] == 0xFE ? 2 : 1;
        if (!opCodes.TryGetValue(value, out var op)) yield break;
        switch (op.OperandType)
        {
            case OperandType.InlineNone: break;
            case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
            case OperandType.InlineVar: i += 2; break;
            case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
            case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
            case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok:
                {
                    MemberInfo? member = null;
                    try { member = method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException or FileNotFoundException) { }
                    i += 4;
                    if (member is MethodBase or FieldInfo) yield return member;
                    break;
                }
            default: i += 4; break;
        }
    }
}

static bool Made(MemberInfo m) =>
    m.IsDefined(typeof(CompilerGeneratedAttribute)) || m.Name.Contains('<') || (m.DeclaringType?.IsDefined(typeof(CompilerGeneratedAttribute)) ?? false);
static bool Reached(MethodInfo m) =>
    m.GetBaseDefinition() != m || m.IsFinal && m.IsVirtual || m.Name.Contains('.') ||
    m.DeclaringType!.GetInterfaces().Any(i => !m.DeclaringType.IsInterface && m.DeclaringType.GetInterfaceMap(i).TargetMethods.Contains(m));
static string Name(MemberInfo m) => $"{m.DeclaringType!.FullName}.{m.Name}";

var unreferenced = new List<string>();
foreach (var a in mine)
    foreach (var type in Types(a))
    {
        if (Made(type) || type.IsEnum || typeof(Delegate).IsAssignableFrom(type)) continue;
        foreach (var m in type.GetMethods(All))
        {
            if (m.IsPrivate || m.IsSpecialName || Made(m) || Reached(m) || m.Name == "Main" || Named(m)) continue;
            unreferenced.Add($"{Name(m)}({string.Join(", ", m.GetParameters().Select(x => x.ParameterType.Name))})");
        }
        foreach (var p in type.GetProperties(All))
        {
            var accessors = p.GetAccessors(true);
            if (accessors.All(x => x.IsPrivate) || Made(p) || accessors.Any(x => Reached(x) || Named(x))) continue;
            unreferenced.Add(Name(p));
        }
        foreach (var f in type.GetFields(All))
        {
            if (f.IsPrivate || f.IsLiteral || Made(f) || Named(f)) continue;
            unreferenced.Add(Name(f));
        }
        foreach (var e in type.GetEvents(All))
        {
            var add = e.GetAddMethod(true);
            if (add == null || add.IsPrivate || Made(e) || Named(add) || Reached(add)) continue;
            unreferenced.Add(Name(e));
        }
    }

unreferenced.Sort(StringComparer.Ordinal);
foreach (var line in unreferenced) Console.WriteLine(line);
Console.Error.WriteLine(testsOnly ? $"{unreferenced.Count} members reached from no program or benchmark (tests may name them)"
    : $"{unreferenced.Count} members referenced nowhere");
return 0;
