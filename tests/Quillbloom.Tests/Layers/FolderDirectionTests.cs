using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;

namespace Quillbloom.Tests.Layers;

/// <summary>
/// Inside the app the folders depend one way: the portrait at the bottom (with the effects it
/// wears and its resting sizes), then items, the menu, storage, the randomizer and export, the
/// shell, and the scene builders on top. The strings and the builders' layout vocabulary sit
/// under them all. Every use counts: a field, a signature, a local, a call or a field read in a
/// method body, a lambda's closure.
/// </summary>
public class FolderDirectionTests
{
    private static readonly string[] Order =
        ["Strings", "Scenes.Build", "Portrait", "Items", "Menu", "Storage", "Randomizer", "Export", "Shell", "Scenes"];

    private static readonly Assembly App = typeof(QuillbloomApp).Assembly;

    [Fact]
    public void No_app_folder_uses_a_folder_above_it()
    {
        var upward = Uses(App)
            .Where(u => Rank(u.From) is { } from && Rank(u.To) is { } to && to > from)
            .Select(u => $"{u.From} -> {u.To}: {u.FromType} uses {u.ToType}")
            .Distinct()
            .Order()
            .ToList();
        Assert.True(upward.Count == 0, "uses against the folder order:\n" + string.Join("\n", upward));
    }

    [Fact]
    public void Every_folder_in_the_order_exists_and_the_scan_sees_uses_inside_method_bodies()
    {
        var folders = App.GetTypes().Select(Folder).ToHashSet();
        Assert.All(Order, f => Assert.Contains(f, folders));
        // The randomizer reaches the portrait's resting sizes only from inside its methods.
        Assert.Contains(Uses(App), u => u.FromType == "randomize" && u.ToType == "RestingPose");
    }

    [Fact]
    public void No_app_source_names_a_type_of_a_folder_above_it()
    {
        // Constants are copied into the code that reads them, so the compiled app no longer shows
        // where they came from: the sources are read for a type of a higher folder before a dot.
        var folderOf = App.GetTypes()
            .Where(t => t.DeclaringType is null && !t.Name.Contains('<') && Rank(Folder(t)) is not null)
            .GroupBy(t => t.Name)
            .Where(g => g.Select(Folder).Distinct().Count() == 1)
            .ToDictionary(g => g.Key, g => Folder(g.First()));
        var upward = new List<string>();
        var root = Path.Combine(RepositoryRoot(), "src", "Quillbloom");
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") ||
                file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            var code = CodeOnly(File.ReadAllText(file));
            var ns = Regex.Match(code, @"^namespace Quillbloom\.([\w.]+);", RegexOptions.Multiline);
            if (!ns.Success || Rank(ns.Groups[1].Value) is not { } from) continue;
            foreach (var (type, folder) in folderOf)
            {
                if (Rank(folder) <= from) continue;
                if (Regex.IsMatch(code, $@"(?<![\w.])(?:(?:Quillbloom\.)?{Regex.Escape(folder)}\.)?{type}\s*\."))
                    upward.Add($"{ns.Groups[1].Value} -> {folder}: {Path.GetRelativePath(root, file)} names {type}");
            }
        }
        Assert.True(upward.Count == 0, "sources against the folder order:\n" + string.Join("\n", upward));
    }

    /// <summary>The code of a C# file without its comments and the insides of its string and character literals.</summary>
    private static string CodeOnly(string source) => Regex.Replace(source,
        @"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\\n])+'",
        m => m.Value.StartsWith('/') ? " " : "\"\"", RegexOptions.Singleline);

    /// <summary>The folder holding Quillbloom.sln, found upwards from the test's own folder.</summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quillbloom.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("no Quillbloom.sln above " + AppContext.BaseDirectory);
    }

    private static int? Rank(string folder) => Array.IndexOf(Order, folder) is var i and >= 0 ? i : null;

    /// <summary>The app folder of a type: its namespace below "Quillbloom", nested types with their outer type.</summary>
    private static string Folder(Type type)
    {
        while (type.DeclaringType is { } outer) type = outer;
        var ns = type.Namespace ?? "";
        return ns.StartsWith("Quillbloom.", StringComparison.Ordinal) ? ns["Quillbloom.".Length..] : ns;
    }

    private static string Outermost(Type type)
    {
        while (type.DeclaringType is { } outer) type = outer;
        return type.Name;
    }

    private readonly record struct Use(string From, string To, string FromType, string ToType);

    private static List<Use> Uses(Assembly assembly)
    {
        const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
            | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var uses = new List<Use>();
        foreach (var type in assembly.GetTypes())
        {
            void Add(Type? used)
            {
                if (used is null || used.IsGenericParameter) return;
                if (used.HasElementType)
                {
                    Add(used.GetElementType());
                    return;
                }
                if (used.IsGenericType)
                {
                    foreach (var argument in used.GetGenericArguments()) Add(argument);
                }
                if (used.Assembly != assembly) return;
                uses.Add(new Use(Folder(type), Folder(used), Outermost(type), Outermost(used)));
            }

            Add(type.BaseType);
            foreach (var contract in type.GetInterfaces()) Add(contract);
            foreach (var field in type.GetFields(Declared)) Add(field.FieldType);
            foreach (var property in type.GetProperties(Declared)) Add(property.PropertyType);
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (method is MethodInfo info) Add(info.ReturnType);
                foreach (var parameter in method.GetParameters()) Add(parameter.ParameterType);
                if (method.GetMethodBody() is not { } body) continue;
                foreach (var local in body.LocalVariables) Add(local.LocalType);
                foreach (var member in MembersIn(method, body)) 
                {
                    switch (member)
                    {
                        case Type t: Add(t); break;
                        case FieldInfo f: Add(f.DeclaringType); Add(f.FieldType); break;
                        case MethodBase m:
                            Add(m.DeclaringType);
                            if (m is MethodInfo mi) Add(mi.ReturnType);
                            break;
                    }
                }
            }
        }
        return uses;
    }

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types, fields and methods a method body names, read from its IL.</summary>
    private static IEnumerable<MemberInfo> MembersIn(MethodBase method, MethodBody body)
    {
        var il = body.GetILAsByteArray() ?? [];
        var typeArguments = method.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            short value = il[at++];
            if (value == 0xFE) value = unchecked((short)(0xFE00 | il[at++]));
            var op = OpCodesByValue[value];
            var operand = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                var member = method.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArguments, methodArguments);
                if (member is not null) yield return member;
            }
            at += operand;
        }
    }
}
