/*
 * Checks the layering of the game from its compiled assembly and that of the projects from the
 * references in their built files. Place turns a namespace into a floor through the Placement
 * table, Allowed decides whether one floor may use another, and Holds does the prefix matching for
 * the tables. UsedTypes gathers what a type touches by reflection, with Tokens decoding the method
 * bodies, and the facts compare each edge with the rules and with Exceptions. A separate fact uses
 * the same token reader to find scene searches for an interface. The solution must be built before
 * the project check can run, because that one opens the assemblies on disk.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;

namespace Quorvane.Tests;

/// <summary>
/// Keeps the game's floors pointing one way, and the projects' references with them. The type edges are read from
/// the compiled assembly (signatures, base types, attributes and every token in every method body), so a use hidden
/// in a lambda or a routine counts too; the project edges are read from each built assembly's metadata. The sources
/// are read as well, for what the compiler leaves no token of.
/// </summary>
public sealed partial class LayeringTests
{
    /// <summary>The game's floors from the bottom. A floor uses only the floors below it and itself.</summary>
    private enum Floor
    {
        /// <summary>
        /// The order of the members is only for the reader: Allowed compares the heights that Rank
        /// gives, so a new floor needs its own arm there.
        /// </summary>
        Core,
        Services,
        Net,
        Game,
        Ui,
        Screens,
        Chat,
        Client,
        Integrations,
        Frontend,
        /// <summary>
        /// Has no entry in Placement; Place gives it to the exact namespace Quorvane alone.
        /// </summary>
        CompositionRoot,
    }

    /// <summary>
    /// A lower number is a lower floor. The default arm serves CompositionRoot, which puts it above
    /// the rest, and a floor without an arm of its own would land there too.
    /// </summary>
    private static int Rank(Floor floor) => floor switch
    {
        Floor.Core => 0,
        Floor.Services => 1,
        Floor.Net => 2,
        Floor.Game => 3,
        Floor.Ui => 4,

        // Side by side: the task screens and the chat window share a height, and neither uses the other.
        Floor.Screens or Floor.Chat => 5,
        Floor.Client => 6,
        Floor.Integrations => 7,
        Floor.Frontend => 8,
        _ => 9,
    };

    /// <summary>
    /// Where each namespace of the game stands: a namespace is placed by the longest entry that holds it, and one that
    /// no entry holds fails <see cref="EveryNamespaceStandsOnAFloor"/>, so a new top-level folder is placed on purpose.
    /// </summary>
    private static readonly (string Namespace, Floor Floor)[] Placement =
    [
        ("Quorvane.Core", Floor.Core),
        ("Quorvane.Services", Floor.Services),

        // The console platforms' shells and the social-link service keep their given namespaces.
        ("GameCore", Floor.Services),
        ("DiscordConnect", Floor.Services),
        ("Quorvane.Net", Floor.Net),

        // The network-object layer keeps its given namespace in every folder of net/.
        ("VornNet", Floor.Net),
        ("Quorvane.Game", Floor.Game),
        ("Quorvane.Ui", Floor.Ui),
        ("Quorvane.Screens", Floor.Screens),
        ("Quorvane.Chat", Floor.Chat),
        ("Quorvane.Client", Floor.Client),
        ("Quorvane.Integrations", Floor.Integrations),
        ("Quorvane.Frontend", Floor.Frontend),
    ];

    /// <summary>Parts of a floor held to less than their floor allows, each with its reason.</summary>
    private static readonly (string Namespace, Floor[] Forbidden, string Reason)[] NarrowParts =
    [
        ("Quorvane.Ui.Widgets", [Floor.Net, Floor.Game],
            "widgets know no game: the same button and slider serve the menus, the screens and the check scenes"),
    ];

    /// <summary>
    /// Edges kept on purpose, each with its reason: a use from a type or namespace (the first) of a type or namespace
    /// (the second) that its floor would not allow. <see cref="EveryExceptionIsStillNeeded"/> drops the ones that lapse.
    /// </summary>
    private static readonly (string From, string To, string Reason)[] Exceptions =
    [
        // The meeting screen stays with the players: it is also the network object that carries the votes.
        ("Quorvane.Game.Players.Meetings", "Quorvane.Ui",
            "the meeting screen is also the network object that carries the votes, so it stands with the players it counts"),
        ("Quorvane.Game.Players.Meetings", "Quorvane.Screens.Tasks.Kit",
            "the meeting screen draws with the screens' one kit and plays its made sounds"),

        // The exile scenes play the meeting's outcome over the ship with the meeting screen's art.
        ("Quorvane.Game.Players.Ejection", "Quorvane.Ui",
            "the exile scenes play the meeting's outcome, drawn with the same figures, effects and pad rumble as the meeting screen"),
        ("Quorvane.Game.Players.Ejection", "Quorvane.Screens.Tasks.Kit",
            "the exile scenes draw with the screens' one kit and play its made sounds"),


        // The network client carries the game options record as the wire holds it.
        ("VornNet.VornNetClient", "Quorvane.Game.Records",
            "the host's options (its saved ones when it hosts) and the game mode travel as the game options record, whose bytes the network client reads and writes"),
        ("VornNet.GameListing", "Quorvane.Game.Records.GameOptionsData",
            "a listed game carries its options as the game options record"),

        // The preferences store fills a blank name the way the account service draws one.
        ("Quorvane.Core.Storage.SaveManager", "Quorvane.Services.AccountManager",
            "an unnamed player is given the account service's random name, as the name property promises"),

        ("Quorvane.Game.Players.Movement.PlayerPhysics", "Quorvane.Ui.Input.SpecialInputHandler",
            "a scripted move holds its player through the marker on the player's own object that the gamepad cursor reads"),
        ("Quorvane.Game.Ship.Objects.Vent", "Quorvane.Ui.Widgets.ButtonBehavior",
            "the vent's arrows are self-contained buttons of the vent object, drawn and placed by the vent itself"),
        ("Quorvane.Game.Ship.Objects.Vent", "Quorvane.Ui.Input.PointerArea",
            "each vent arrow's pointer hit area, which its button reads"),
    ];

    /// <summary>
    /// Which assembly each project under src/ may reference besides the base class library (the layout table); a
    /// project missing here fails, so a new one is placed on purpose.
    /// </summary>
    private static readonly Dictionary<string, string[]> AllowedReferences = new(StringComparer.Ordinal)
    {
        ["Pellux"] = [],
        ["Engine"] = ["Aether.Physics2D"],
        ["Engine.Raylib"] = ["Engine", "Raylib-cs"],
        ["Quorvane"] = ["Engine", "Pellux", "QRCoder"],
        ["Quorvane.Checks"] = ["Quorvane", "Engine"],
        ["App"] = ["Quorvane", "Quorvane.Checks", "Engine.Raylib", "Engine"],
    };

    /// <summary>
    /// The other edge checks skip a namespace that has no floor, so this fact is what keeps an
    /// unplaced folder from slipping past them. A type outside any namespace counts as well, under
    /// the empty name.
    /// </summary>
    [Fact]
    public void EveryNamespaceStandsOnAFloor()
    {
        var unplaced = GameTypes().Select(OuterNamespace).Where(ns => Place(ns) == null)
            .ToHashSet(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        Assert.True(unplaced.Count == 0, "Namespaces on no floor (place them in the table):\n" + string.Join("\n", unplaced));
    }

    /// <summary>
    /// Compares floors by namespace but looks up exceptions by full type name, so an exception can
    /// be as narrow as a single type.
    /// </summary>
    [Fact]
    public void NoFloorUsesAFloorAboveIt()
    {
        var assembly = typeof(QuorvaneGame).Assembly;
        var bad = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in GameTypes())
        {
            var from = OuterNamespace(type);
            if (Place(from) is not { } fromFloor)
            {
                continue;
            }

            // Uses of other assemblies have no floor. Arrays, pointers and references are left out
            // because UsedTypes lists their element type separately, and that one carries the
            // edge.
            foreach (var used in UsedTypes(type).Where(t => t.Assembly == assembly && !t.HasElementType))
            {
                var to = OuterNamespace(used);
                if (Place(to) is not { } toFloor || Allowed(from, fromFloor, toFloor))
                {
                    continue;
                }

                if (!Exceptions.Any(e => Holds(e.From, Name(type)) && Holds(e.To, Name(used))))
                {
                    bad.Add($"{Name(type)} -> {Name(used)} ({fromFloor} may not use {toFloor})");
                }
            }
        }

        Assert.True(bad.Count == 0, "Edges against the floors:\n" + string.Join("\n", bad));
    }

    /// <summary>
    /// Replays the edge search without reporting anything, and marks the exceptions that a
    /// forbidden edge relies on. What stays unmarked has lapsed and fails the test.
    /// </summary>
    [Fact]
    public void EveryExceptionIsStillNeeded()
    {
        var assembly = typeof(QuorvaneGame).Assembly;
        var used = new HashSet<(string, string)>();
        foreach (var type in GameTypes())
        {
            foreach (var target in UsedTypes(type).Where(t => t.Assembly == assembly && !t.HasElementType))
            {
                // An edge the ladder permits anyway does not count as a use, so an exception goes
                // stale as soon as its types move to floors that may use each other.
                if (Place(OuterNamespace(type)) is { } fromFloor && Place(OuterNamespace(target)) is { } toFloor
                    && !Allowed(OuterNamespace(type), fromFloor, toFloor))
                {
                    // Marks each exception that covers the edge and not just the first, so of two
                    // overlapping entries neither is called stale.
                    foreach (var e in Exceptions.Where(e => Holds(e.From, Name(type)) && Holds(e.To, Name(target))))
                    {
                        used.Add((e.From, e.To));
                    }
                }
            }
        }

        // A constant leaves no token in the assembly, so an exception needed just for one would
        // look stale without the names written in the sources.
        used.UnionWith(ExceptionsUsedBySources());
        var stale = Exceptions.Where(e => !used.Contains((e.From, e.To))).Select(e => $"{e.From} -> {e.To}").ToList();
        Assert.True(stale.Count == 0, "Exceptions that no edge needs any more:\n" + string.Join("\n", stale));
    }

    /// <summary>
    /// Judges what was built and not what the project files list. The C# compiler records only the
    /// assemblies that the code really uses, so a listed but unused reference does not show up
    /// here.
    /// </summary>
    [Fact]
    public void EveryProjectReferencesOnlyWhatTheLayoutAllows()
    {
        var root = RepositoryRoot();
        // The base directory ends with a separator. It is trimmed so that the last two folders can
        // be read as configuration and framework: bin/Debug/F gives Debug and F.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var (configuration, framework) = (output.Parent!.Name, output.Name);
        // The folder the running base library was loaded from; a reference with a file of its name
        // there counts as part of the platform.
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var bad = new List<string>();
        var projects = Directory.GetFiles(Path.Combine(root, "src"), "*.csproj", SearchOption.AllDirectories);
        // Without a project the loop would have nothing to check and the test would pass, for
        // instance after src/ had moved.
        Assert.NotEmpty(projects);
        foreach (var project in projects.Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(project);
            if (!AllowedReferences.TryGetValue(name, out var allowed))
            {
                bad.Add($"{name}: a project the layout table does not list");
                continue;
            }

            // The output is named after AssemblyName where the project sets one, and after the
            // project file otherwise. The layout table is keyed by the project file's name in both
            // cases.
            var assemblyName = XDocument.Load(project).Descendants("AssemblyName").FirstOrDefault()?.Value ?? name;
            var file = Path.Combine(Path.GetDirectoryName(project)!, "bin", configuration, framework, assemblyName + ".dll");
            // Looks in the same configuration and framework as the running tests, so a project
            // built only for another one stops the test here.
            Assert.True(File.Exists(file), $"{file} is not built; build the solution first");
            foreach (var reference in References(file))
            {
                var isLibrary = File.Exists(Path.Combine(runtime, reference + ".dll"));
                if (!isLibrary && !allowed.Contains(reference, StringComparer.Ordinal))
                {
                    bad.Add($"{name} -> {reference}");
                }
            }
        }

        Assert.True(bad.Count == 0, "References the layout table does not allow:\n" + string.Join("\n", bad));
    }

    /// <summary>
    /// Reads the names from the file's metadata without loading the assembly into the test process.
    /// </summary>
    private static IEnumerable<string> References(string file)
    {
        using var stream = File.OpenRead(file);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        // The list must be filled before the method returns: the using declarations then close the
        // reader and its stream, and a lazy query would read from them too late.
        return reader.AssemblyReferences.Select(h => reader.GetString(reader.GetAssemblyReference(h).Name)).ToList();
    }

    /// <summary>
    /// Climbs from the test output folder to the first folder that holds the solution file, so the
    /// tests do not depend on the working directory. It throws when it reaches the top without
    /// finding one.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorvane.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no Quorvane.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Depends on the two floors and, for the narrow parts, on the using namespace. Exceptions are
    /// not looked at here, so that callers can tell a permitted edge from an excused one.
    /// </summary>
    private static bool Allowed(string from, Floor fromFloor, Floor toFloor)
    {
        // Comes before the rank test because it forbids floors that lie lower: Quorvane.Ui.Widgets
        // stands at 4 and Net at 2, which the ladder alone would allow.
        if (NarrowParts.Any(p => Holds(p.Namespace, from) && p.Forbidden.Contains(toFloor)))
        {
            return false;
        }

        // Equal floors are compared by name and not by rank. Screens and Chat both rank 5, so a
        // use from one to the other fails both halves of this test.
        if (toFloor == fromFloor || Rank(toFloor) < Rank(fromFloor))
        {
            return true;
        }

        return false;
    }

    /// <summary>
    /// Returns null for a namespace that no entry holds; callers either report it or skip the edge.
    /// </summary>
    private static Floor? Place(string ns)
    {
        // Only the exact name matches. A new namespace such as Quorvane.Extra is not held by this
        // and stays unplaced until it gets an entry.
        if (ns == "Quorvane")
        {
            return Floor.CompositionRoot;
        }

        // The longest entry wins, so a nested one could override its parent. The cast to a
        // nullable floor matters: without it a missing entry would come back as the enum's
        // default, Core.
        return Placement.Where(p => Holds(p.Namespace, ns)).OrderByDescending(p => p.Namespace.Length)
            .Select(p => (Floor?)p.Floor).FirstOrDefault();
    }

    /// <summary>The game's own types: the compiler's generated helpers stand on no floor.</summary>
    private static IEnumerable<Type> GameTypes() => typeof(QuorvaneGame).Assembly.GetTypes()
        .Where(t => t.DeclaringType == null && !t.Name.StartsWith('<')
            && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)
            && t.GetCustomAttributesData().All(a => a.AttributeType.Name != "EmbeddedAttribute"));

    /// <summary>
    /// Maps an instruction's numeric value to its description, which tells Tokens how many operand
    /// bytes follow. Two-byte instructions have negative keys, since their value starts with 0xFE
    /// and is held in a short.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>A collaborator behind an interface is a world service; a scene search would find any object, or none.</summary>
    [Fact]
    public void NothingSearchesTheSceneForAnInterface()
    {
        // Goes through all types of the assembly, nested and generated ones included, so a search
        // inside a lambda is found in the type the compiler made for it.
        var assembly = typeof(QuorvaneGame).Assembly;
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
            | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var searches = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                // Abstract and external methods have no body to read.
                if (method.GetMethodBody() is not { } body)
                {
                    continue;
                }

                foreach (var called in Tokens(method, body).OfType<MethodInfo>())
                {
                    // Matches generic calls in Engine.Core whose name starts with FindObject and
                    // whose first type argument is an interface. A call that passes on a type
                    // parameter does not match, because a parameter is not an interface itself.
                    if (called.IsGenericMethod && called.Name.StartsWith("FindObject", StringComparison.Ordinal)
                        && called.DeclaringType?.Namespace == "Engine.Core"
                        && called.GetGenericArguments()[0].IsInterface)
                    {
                        searches.Add($"{Name(type)}.{method.Name} -> {called.Name}<{called.GetGenericArguments()[0].Name}>");
                    }
                }
            }
        }

        Assert.True(searches.Count == 0, "Scene searches for an interface:\n" + string.Join("\n", searches));
    }

    /// <summary>
    /// Reports a nested type under its outermost type, so closures and iterators share the
    /// exceptions of the type that contains them.
    /// </summary>
    private static string Name(Type type) => OuterType(type).FullName ?? OuterType(type).Name;

    private static Type OuterType(Type type)
    {
        while (type.DeclaringType != null)
        {
            type = type.DeclaringType;
        }

        return type;
    }

    /// <summary>
    /// A nested type takes the namespace of its outermost type; a type outside any namespace gives
    /// an empty string, which no entry holds.
    /// </summary>
    private static string OuterNamespace(Type type) => OuterType(type).Namespace ?? "";

    /// <summary>
    /// Collects into one set from the type's declaration, its members, its method bodies and its
    /// nested types. DeclaredOnly leaves inherited members to the type that declares them.
    /// </summary>
    private static IEnumerable<Type> UsedTypes(Type type)
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
            | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            // The found set also ends the recursion: an open generic type is its own definition,
            // so adding it again would otherwise go on for ever. Type parameters are left out
            // because they name no real type.
            if (t == null || t.IsGenericParameter || !found.Add(t))
            {
                return;
            }

            if (t.HasElementType)
            {
                Add(t.GetElementType());
            }

            if (t.IsGenericType)
            {
                // Takes a constructed type apart: List<Foo> adds itself, the open List<> and Foo.
                // The checks would otherwise miss Foo, since List<Foo> belongs to the base
                // library.
                Add(t.GetGenericTypeDefinition());
                foreach (var argument in t.GetGenericArguments())
                {
                    Add(argument);
                }
            }
        }

        Add(type.BaseType);
        foreach (var face in type.GetInterfaces())
        {
            Add(face);
        }

        foreach (var attribute in type.GetCustomAttributesData())
        {
            Add(attribute.AttributeType);
        }

        foreach (var field in type.GetFields(All))
        {
            Add(field.FieldType);
        }

        foreach (var property in type.GetProperties(All))
        {
            Add(property.PropertyType);
        }

        foreach (var e in type.GetEvents(All))
        {
            Add(e.EventHandlerType);
        }

        foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (method is MethodInfo info)
            {
                Add(info.ReturnType);
            }

            foreach (var parameter in method.GetParameters())
            {
                Add(parameter.ParameterType);
            }

            // A method without a body still counts through the signature added above.
            var body = method.GetMethodBody();
            if (body == null)
            {
                continue;
            }

            foreach (var local in body.LocalVariables)
            {
                Add(local.LocalType);
            }

            foreach (var member in Tokens(method, body))
            {
                switch (member)
                {
                    case Type t:
                        Add(t);
                        break;
                    // Both the type that owns the field and the type of its value count as used.
                    case FieldInfo f:
                        Add(f.DeclaringType);
                        Add(f.FieldType);
                        break;
                    // Covers constructors as well as methods; only a method has a return type and
                    // type arguments of its own.
                    case MethodBase m:
                        Add(m.DeclaringType);
                        if (m is MethodInfo mi)
                        {
                            Add(mi.ReturnType);
                            // The arguments of a generic call appear nowhere else when its result
                            // is dropped or its signature does not show them.
                            if (mi.IsGenericMethod)
                            {
                                foreach (var argument in mi.GetGenericArguments())
                                {
                                    Add(argument);
                                }
                            }
                        }

                        break;
                }
            }
        }

        // The compiler moves lambdas that capture variables, iterators and async methods into
        // nested types, so their uses are folded into the outer type here. The inner call has
        // already taken compound types apart, and a plain add to the set is enough.
        foreach (var nested in type.GetNestedTypes(All))
        {
            foreach (var t in UsedTypes(nested))
            {
                found.Add(t);
            }
        }

        return found;
    }

    /// <summary>Every type, field or method a method body names, resolved in the method's generic context.</summary>
    private static IEnumerable<MemberInfo> Tokens(MethodBase method, MethodBody body)
    {
        // Walks the instruction bytes by hand: each round reads one instruction and then skips its
        // operand by kind. Each length must be exact, or the next round would take operand bytes
        // for an instruction.
        var il = body.GetILAsByteArray() ?? [];
        // Tokens inside generic code may refer to type parameters by position, and ResolveMember
        // needs these arrays to fill them in. They are null where the type or the method is not
        // generic.
        var typeArguments = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var members = new List<MemberInfo>();
        for (var i = 0; i < il.Length;)
        {
            short value = il[i];
            // 0xFE announces a two-byte instruction. For the bytes FE 01 the value becomes 0xFE01,
            // which is -511 as a short and matches the key in OpCodesByValue.
            if (value == 0xFE)
            {
                value = (short)(0xFE00 | il[i + 1]);
                i++;
            }

            i++;
            var opCode = OpCodesByValue[value];
            switch (opCode.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    // These four operand kinds are metadata tokens of four bytes. InlineTok may
                    // name a type, a field or a method, which is why the general ResolveMember is
                    // used.
                    var token = BitConverter.ToInt32(il, i);
                    var member = method.Module.ResolveMember(token, typeArguments, methodArguments);
                    if (member != null)
                    {
                        members.Add(member);
                    }

                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    // The operand is a count followed by that many four-byte jump targets, so
                    // three targets take 4 + 12 = 16 bytes.
                    i += 4 + (4 * BitConverter.ToInt32(il, i));
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                default:
                    // The remaining kinds, among them long branches, 32-bit integers, strings and
                    // single-precision numbers, take four bytes.
                    i += 4;
                    break;
            }
        }

        return members;
    }

    /// <summary>
    /// True for the name itself and for what lies below it. The added dot keeps Quorvane.Core from
    /// holding a name such as Quorvane.CoreExtra. It works on namespaces and on full type names
    /// alike, which lets one table entry be either.
    /// </summary>
    private static bool Holds(string outer, string ns) =>
        ns == outer || ns.StartsWith(outer + ".", StringComparison.Ordinal);
}
