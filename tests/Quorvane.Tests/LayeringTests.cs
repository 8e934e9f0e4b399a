using System.Reflection;
using System.Reflection.Emit;

namespace Quorvane.Tests;

/// <summary>
/// Keeps the game's namespaces pointing one way. The edges are read from the compiled assembly (signatures, base
/// types, attributes and every token in every method body), so a use hidden in a lambda or a routine counts too.
/// </summary>
public sealed class LayeringTests
{
    private static readonly Layer Core = new("core", "Quorvane.Core");
    private static readonly Layer GameLayer = new("game", "Quorvane.Game");
    private static readonly Layer Net = new("net", "Quorvane.Net");
    private static readonly Layer NetObjects = new("the network-object layer", "VornNet");
    private static readonly Layer Ui = new("ui", "Quorvane.Ui");
    private static readonly Layer Widgets = new("ui widgets", "Quorvane.Ui.Widgets");
    private static readonly Layer Chat = new("chat", "Quorvane.Chat");
    private static readonly Layer Services = new("services", "Quorvane.Services");
    private static readonly Layer Frontend = new("frontend", "Quorvane.Frontend");

    // Task screens are presentation that happens to sit beside the tasks they serve: they draw with the widgets,
    // read the pointer and play the effects, so only the menus stay out of their reach.
    private static readonly Layer Minigames = new("minigames", "Quorvane.Game.Minigames");

    // The meeting screen and the ejection scene are the same kind of presentation: cards, buttons, tokens and
    // tweens drawn over the game, beside the votes and the exile they show.
    private static readonly Layer Meetings = new("meetings", "Quorvane.Game.Players.Meetings");
    private static readonly Layer Ejection = new("ejection", "Quorvane.Game.Players.Ejection");

    private static readonly Layer[] Presentation = [Minigames, Meetings, Ejection];

    /// <summary>Each layer and the layers it may not use.</summary>
    private static readonly (Layer From, Layer[] Forbidden)[] Rules =
    [
        (Core, [GameLayer, Net, NetObjects, Ui, Chat, Services, Frontend]),
        (GameLayer, [Ui, Frontend]),
        (Minigames, [Frontend]),
        (Meetings, [Frontend]),
        (Ejection, [Frontend]),
        (Widgets, [GameLayer, Net, NetObjects]),
        (NetObjects, [GameLayer]),
    ];

    /// <summary>Edges kept on purpose ("from type -> to type"), each with its reason.</summary>
    private static readonly Dictionary<string, string> Exceptions = new(StringComparer.Ordinal)
    {
        ["Quorvane.Core.Storage.SaveManager -> Quorvane.Game.Records.GameOptionsData"] =
            "the preferences store keeps the host and search options files, whose bytes are the wire record's own",
        ["Quorvane.Core.Storage.SaveManager -> Quorvane.Services.AccountManager"] =
            "an unnamed player is given the account service's random name, as the name property promises",
        ["Quorvane.Core.Storage.SaveManager -> Quorvane.Services.EOSManager"] =
            "the stored login status is the account service's own nested enum, kept under its given name",
        ["Quorvane.Game.Players.Movement.PlayerPhysics -> Quorvane.Ui.Input.SpecialInputHandler"] =
            "a scripted move holds its player through the marker on the player's own object that the gamepad cursor reads",
        ["Quorvane.Game.Players.Movement.PlayerPhysics -> Quorvane.Ui.Input.Gamepad.ConsoleJoystick"] =
            "leaving every vent puts the gamepad back in its gameplay mode, a static switch that holds no game state",
        ["Quorvane.Game.Ship.Objects.Vent -> Quorvane.Ui.Input.Gamepad.ConsoleJoystick"] =
            "entering a vent puts the gamepad in its vent mode, a static switch that holds no game state",
        ["Quorvane.Game.Ship.Objects.Vent -> Quorvane.Ui.Widgets.ButtonBehavior"] =
            "the vent's arrows are self-contained buttons of the vent object, drawn and placed by the vent itself",
        ["Quorvane.Game.Ship.Objects.Vent -> Quorvane.Ui.Widgets.ButtonBehavior[]"] =
            "the vent's arrow buttons in their slot order",
        ["Quorvane.Game.Ship.Objects.Vent -> Quorvane.Ui.Input.PointerArea"] =
            "each vent arrow's pointer hit area, which its button reads",
    };

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    [Fact]
    public void NoLayerUsesALayerAboveIt()
    {
        var assembly = typeof(QuorvaneGame).Assembly;
        var bad = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            var from = OuterNamespace(type);
            var forbidden = Rules.Where(r => r.From.Holds(from) && !(r.From == GameLayer && Presentation.Any(p => p.Holds(from)))).SelectMany(r => r.Forbidden).ToList();
            if (forbidden.Count == 0)
            {
                continue;
            }

            foreach (var used in UsedTypes(type).Where(t => t.Assembly == assembly))
            {
                var to = OuterNamespace(used);
                var layer = forbidden.FirstOrDefault(l => l.Holds(to));
                var edge = $"{Name(type)} -> {Name(used)}";
                if (layer != null && !Exceptions.ContainsKey(edge))
                {
                    bad.Add($"{edge} ({from} may not use {layer.Name})");
                }
            }
        }

        Assert.True(bad.Count == 0, "Edges against the layering:\n" + string.Join("\n", bad));
    }

    /// <summary>A collaborator behind an interface is a world service; a scene search would find any object, or none.</summary>
    [Fact]
    public void NothingSearchesTheSceneForAnInterface()
    {
        var assembly = typeof(QuorvaneGame).Assembly;
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
            | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var searches = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (method.GetMethodBody() is not { } body)
                {
                    continue;
                }

                foreach (var called in Tokens(method, body).OfType<MethodInfo>())
                {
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

    private static string Name(Type type) => OuterType(type).FullName ?? OuterType(type).Name;

    private static Type OuterType(Type type)
    {
        while (type.DeclaringType != null)
        {
            type = type.DeclaringType;
        }

        return type;
    }

    private static string OuterNamespace(Type type) => OuterType(type).Namespace ?? "";

    private static IEnumerable<Type> UsedTypes(Type type)
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
            | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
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
                    case FieldInfo f:
                        Add(f.DeclaringType);
                        Add(f.FieldType);
                        break;
                    case MethodBase m:
                        Add(m.DeclaringType);
                        if (m is MethodInfo mi)
                        {
                            Add(mi.ReturnType);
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
        var il = body.GetILAsByteArray() ?? [];
        var typeArguments = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var members = new List<MemberInfo>();
        for (var i = 0; i < il.Length;)
        {
            short value = il[i];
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
                    var token = BitConverter.ToInt32(il, i);
                    var member = method.Module.ResolveMember(token, typeArguments, methodArguments);
                    if (member != null)
                    {
                        members.Add(member);
                    }

                    i += 4;
                    break;
                case OperandType.InlineSwitch:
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
                    i += 4;
                    break;
            }
        }

        return members;
    }

    private sealed record Layer(string Name, string Namespace)
    {
        public bool Holds(string ns) => ns == Namespace || ns.StartsWith(Namespace + ".", StringComparison.Ordinal);
    }
}
