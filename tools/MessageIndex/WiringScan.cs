using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Ridgeline.Tools.MessageIndex;

/// <summary>How a name is used: sent as a message, scheduled as a delayed call, started as a routine by name.</summary>
public enum CallKind { Message, Delayed, Routine }

/// <summary>A place in the sources: the file relative to the scanned root, and the 1-based line.</summary>
public readonly record struct Site(string File, int Line)
{
    public override string ToString() => $"{File}:{Line}";
}

public sealed record Send(string Name, CallKind Kind, string Call, Site Site, string? FromClass);
public sealed record Receiver(string Name, string Class, Site Site);
public sealed record TagUse(string Tag, Site Site, string How);

/// <summary>
/// Reads the game's sources (and its data files) and collects the wiring that only exists by name:
/// which named messages are sent and which behaviours have a method of that name, which delayed calls
/// and routines are started by name, which tags are set and which are looked up. The scan is syntactic:
/// a name is found when it is written as a literal, a nameof(), a constant, a field or local initialised
/// with a literal, either branch of a conditional, or a parameter that every caller fills with such a
/// value. Anything else (a name computed at run time) is listed as dynamic and not checked.
/// </summary>
public sealed class WiringScan
{
    private static readonly Dictionary<string, CallKind> CallNames = new()
    {
        ["SendMessage"] = CallKind.Message,
        ["BroadcastMessage"] = CallKind.Message,
        ["SendMessageUpwards"] = CallKind.Message,
        ["Invoke"] = CallKind.Delayed,
        ["InvokeRepeating"] = CallKind.Delayed,
        ["CancelInvoke"] = CallKind.Delayed,
        ["IsInvoking"] = CallKind.Delayed,
        ["StartCoroutine"] = CallKind.Routine,
        ["StopCoroutine"] = CallKind.Routine,
    };

    private static readonly HashSet<string> TagLookups = new() { "FindWithTag", "FindGameObjectsWithTag", "FindGameObjectWithTag", "CompareTag" };

    /// <summary>The root classes whose derived types receive messages.</summary>
    private static readonly HashSet<string> BehaviourRoots = new() { "Behaviour", "MonoBehaviour" };

    public List<Send> Sends { get; } = new();
    public List<(string Call, Site Site)> DynamicSends { get; } = new();
    public List<Receiver> Receivers { get; } = new();
    public List<TagUse> TagSets { get; } = new();
    public List<TagUse> TagLookupsFound { get; } = new();
    public List<Site> DynamicTagLookups { get; } = new();

    private readonly List<(SyntaxTree Tree, string File)> _trees = new();
    private readonly Dictionary<string, List<string>> _constants = new();
    private readonly Dictionary<string, List<string>> _classBases = new();
    private readonly HashSet<string> _behaviours = new();
    // method name -> parameter lists of every declaration of that name, to follow a parameter to its callers
    private readonly Dictionary<string, List<BaseMethodDeclarationSyntax>> _methodsByName = new();
    private readonly Dictionary<string, List<ExpressionSyntax>> _callsByName = new();

    /// <summary>Scans a repository: every .cs file under src/ and every .json file under assets/.</summary>
    public static WiringScan OfRepository(string root)
    {
        var sources = new List<(string, string)>();
        foreach (var path in Files(Path.Combine(root, "src"), "*.cs"))
            sources.Add((Relative(root, path), File.ReadAllText(path)));
        var data = new List<(string, string)>();
        foreach (var path in Files(Path.Combine(root, "assets"), "*.json"))
            data.Add((Relative(root, path), File.ReadAllText(path)));
        return Of(sources, data);
    }

    /// <summary>Scans the given sources (file name, text) and data files (file name, JSON text).</summary>
    public static WiringScan Of(IEnumerable<(string File, string Text)> sources, IEnumerable<(string File, string Json)>? data = null)
    {
        var scan = new WiringScan();
        foreach (var (file, text) in sources)
            scan._trees.Add((CSharpSyntaxTree.ParseText(text, path: file), file));
        scan.Index();
        foreach (var (tree, file) in scan._trees) scan.Collect(tree, file);
        foreach (var (file, json) in data ?? Array.Empty<(string, string)>()) scan.CollectDataTags(file, json);
        return scan;
    }

    /// <summary>Messages sent by a literal name that no behaviour anywhere has a method for.</summary>
    public IEnumerable<Send> UnreceivedSends()
    {
        var behaviourMethods = new HashSet<string>(Receivers.Select(r => r.Name));
        foreach (var s in Sends)
        {
            if (s.Kind == CallKind.Message ? !behaviourMethods.Contains(s.Name) : !HasOwnMethod(s.FromClass, s.Name))
                yield return s;
        }
    }

    /// <summary>Tags looked up by a literal name that nothing in the code or the data ever sets.</summary>
    public IEnumerable<TagUse> UnsetTagLookups()
    {
        var set = new HashSet<string>(TagSets.Select(t => t.Tag));
        return TagLookupsFound.Where(t => !set.Contains(t.Tag));
    }

    // ---- indexing ----

    private void Index()
    {
        foreach (var (tree, _) in _trees)
        {
            var root = tree.GetRoot();
            foreach (var cls in root.DescendantNodes().OfType<TypeDeclarationSyntax>())
            {
                if (!_classBases.TryGetValue(cls.Identifier.Text, out var bases))
                    _classBases[cls.Identifier.Text] = bases = new List<string>();
                if (cls.BaseList is null) continue;
                foreach (var b in cls.BaseList.Types) bases.Add(SimpleName(b.Type));
            }
            foreach (var field in root.DescendantNodes().OfType<FieldDeclarationSyntax>())
            {
                bool constant = field.Modifiers.Any(SyntaxKind.ConstKeyword)
                    || (field.Modifiers.Any(SyntaxKind.StaticKeyword) && field.Modifiers.Any(SyntaxKind.ReadOnlyKeyword));
                if (!constant) continue;
                foreach (var v in field.Declaration.Variables)
                    if (v.Initializer?.Value is LiteralExpressionSyntax lit && lit.IsKind(SyntaxKind.StringLiteralExpression))
                        Add(_constants, v.Identifier.Text, lit.Token.ValueText);
            }
            foreach (var m in root.DescendantNodes().OfType<BaseMethodDeclarationSyntax>())
            {
                string? name = m switch { MethodDeclarationSyntax md => md.Identifier.Text, ConstructorDeclarationSyntax cd => cd.Identifier.Text, _ => null };
                if (name is not null) Add(_methodsByName, name, m);
            }
            foreach (var inv in root.DescendantNodes().OfType<InvocationExpressionSyntax>())
            {
                string? name = InvokedName(inv);
                if (name is not null) Add<ExpressionSyntax>(_callsByName, name, inv);
            }
            foreach (var create in root.DescendantNodes().OfType<BaseObjectCreationExpressionSyntax>())
            {
                // constructor calls count as calls of the type's name, so a tag parameter of a constructor is followed too
                if (create is ObjectCreationExpressionSyntax oc)
                    Add<ExpressionSyntax>(_callsByName, SimpleName(oc.Type), create);
            }
        }
        foreach (var name in _classBases.Keys)
            if (DerivesFromBehaviour(name, new HashSet<string>())) _behaviours.Add(name);
    }

    private bool DerivesFromBehaviour(string cls, HashSet<string> seen)
    {
        if (!seen.Add(cls) || !_classBases.TryGetValue(cls, out var bases)) return false;
        foreach (var b in bases)
            if (BehaviourRoots.Contains(b) || DerivesFromBehaviour(b, seen)) return true;
        return false;
    }

    private bool HasOwnMethod(string? cls, string method)
    {
        // a delayed call or routine by name runs a method of the calling behaviour (or of a class it derives from)
        var seen = new HashSet<string>();
        var todo = new Stack<string>();
        if (cls is not null) todo.Push(cls);
        while (todo.Count > 0)
        {
            string c = todo.Pop();
            if (!seen.Add(c)) continue;
            if (Receivers.Any(r => r.Class == c && r.Name == method)) return true;
            if (_classBases.TryGetValue(c, out var bases)) foreach (var b in bases) todo.Push(b);
        }
        return cls is null && Receivers.Any(r => r.Name == method);
    }

    // ---- collecting ----

    private void Collect(SyntaxTree tree, string file)
    {
        var root = tree.GetRoot();
        foreach (var m in root.DescendantNodes().OfType<MethodDeclarationSyntax>())
        {
            string? cls = m.FirstAncestorOrSelf<TypeDeclarationSyntax>()?.Identifier.Text;
            if (cls is not null && _behaviours.Contains(cls))
                Receivers.Add(new Receiver(m.Identifier.Text, cls, At(m.Identifier, file)));
        }

        foreach (var inv in root.DescendantNodes().OfType<InvocationExpressionSyntax>())
        {
            string? name = InvokedName(inv);
            if (name is null) continue;
            var args = inv.ArgumentList.Arguments;
            // the engine's own overloads forward their name parameter: their callers are the real sites
            if (IsForwarder(inv, name)) continue;
            if (CallNames.TryGetValue(name, out var kind))
            {
                // x.Invoke(...) on a delegate or an event is not a delayed call
                if (name == "Invoke" && inv.Expression is MemberAccessExpressionSyntax { Expression: not ThisExpressionSyntax and not BaseExpressionSyntax }) continue;
                if (name == "Invoke" && inv.Expression is MemberBindingExpressionSyntax) continue;
                if (args.Count == 0) continue; // CancelInvoke() and friends without a name
                var values = Resolve(args[0].Expression, 0);
                string? from = inv.FirstAncestorOrSelf<TypeDeclarationSyntax>()?.Identifier.Text;
                if (values is null)
                {
                    // Invoke on a delegate or a routine started from an enumerator: not a name at all
                    if (kind == CallKind.Delayed && name == "Invoke" && !LooksLikeString(args[0].Expression)) continue;
                    if (kind == CallKind.Routine && !LooksLikeString(args[0].Expression)) continue;
                    if (kind == CallKind.Message && !LooksLikeString(args[0].Expression)) continue;
                    DynamicSends.Add((name, At(inv, file)));
                    continue;
                }
                foreach (var v in values) Sends.Add(new Send(v, kind, name, At(inv, file), from));
            }
            else if (TagLookups.Contains(name) && args.Count > 0)
            {
                var values = Resolve(args[0].Expression, 0);
                if (values is null) { DynamicTagLookups.Add(At(inv, file)); continue; }
                foreach (var v in values) TagLookupsFound.Add(new TagUse(v, At(inv, file), name));
            }
        }

        // tags set: x.tag = ..., { tag = ... } in an initialiser, tag: ... as a named argument
        foreach (var assign in root.DescendantNodes().OfType<AssignmentExpressionSyntax>())
        {
            if (!IsTagMember(assign.Left)) continue;
            foreach (var v in Resolve(assign.Right, 0) ?? new List<string>())
                TagSets.Add(new TagUse(v, At(assign, file), "set"));
        }
        foreach (var arg in root.DescendantNodes().OfType<ArgumentSyntax>())
        {
            if (arg.NameColon?.Name.Identifier.Text != "tag") continue;
            foreach (var v in Resolve(arg.Expression, 0) ?? new List<string>())
                TagSets.Add(new TagUse(v, At(arg, file), "set"));
        }

        // tags compared: x.tag == "wood", switch (x.tag) { case "wood": ... }
        foreach (var bin in root.DescendantNodes().OfType<BinaryExpressionSyntax>())
        {
            if (!bin.IsKind(SyntaxKind.EqualsExpression) && !bin.IsKind(SyntaxKind.NotEqualsExpression)) continue;
            ExpressionSyntax? other = IsTagMember(bin.Left) ? bin.Right : IsTagMember(bin.Right) ? bin.Left : null;
            if (other is null) continue;
            foreach (var v in Resolve(other, 0) ?? new List<string>())
                TagLookupsFound.Add(new TagUse(v, At(bin, file), "compare"));
        }
        foreach (var sw in root.DescendantNodes().OfType<SwitchStatementSyntax>())
        {
            if (!IsTagMember(sw.Expression)) continue;
            foreach (var label in sw.Sections.SelectMany(s => s.Labels).OfType<CaseSwitchLabelSyntax>())
                foreach (var v in Resolve(label.Value, 0) ?? new List<string>())
                    TagLookupsFound.Add(new TagUse(v, At(label, file), "compare"));
        }
        foreach (var sw in root.DescendantNodes().OfType<SwitchExpressionSyntax>())
        {
            if (!IsTagMember(sw.GoverningExpression)) continue;
            foreach (var arm in sw.Arms)
                if (arm.Pattern is ConstantPatternSyntax cp)
                    foreach (var v in Resolve(cp.Expression, 0) ?? new List<string>())
                        TagLookupsFound.Add(new TagUse(v, At(arm, file), "compare"));
        }
    }

    /// <summary>Data files may give objects their tags: any "tag" string or "tags" list in them counts as set.</summary>
    private void CollectDataTags(string file, string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException) { return; }
        using (doc) Walk(doc.RootElement);

        void Walk(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in e.EnumerateObject())
                {
                    bool tagKey = p.Name.Equals("tag", StringComparison.OrdinalIgnoreCase) || p.Name.EndsWith("_tag", StringComparison.OrdinalIgnoreCase) || p.Name.EndsWith("Tag", StringComparison.Ordinal);
                    if (tagKey && p.Value.ValueKind == JsonValueKind.String)
                        TagSets.Add(new TagUse(p.Value.GetString()!, new Site(file, 0), "data"));
                    else if (p.Name.Equals("tags", StringComparison.OrdinalIgnoreCase) && p.Value.ValueKind == JsonValueKind.Array)
                        foreach (var t in p.Value.EnumerateArray())
                            if (t.ValueKind == JsonValueKind.String) TagSets.Add(new TagUse(t.GetString()!, new Site(file, 0), "data"));
                    Walk(p.Value);
                }
            }
            else if (e.ValueKind == JsonValueKind.Array)
            {
                foreach (var x in e.EnumerateArray()) Walk(x);
            }
        }
    }

    // ---- resolving a name expression to the strings it can hold ----

    /// <summary>The string values an expression can hold, or null when they cannot be known from the source.</summary>
    private List<string>? Resolve(ExpressionSyntax e, int depth)
    {
        if (depth > 4) return null;
        switch (e)
        {
            case LiteralExpressionSyntax lit when lit.IsKind(SyntaxKind.StringLiteralExpression):
                return new List<string> { lit.Token.ValueText };
            case LiteralExpressionSyntax:
                return null;
            case ParenthesizedExpressionSyntax p:
                return Resolve(p.Expression, depth);
            case InvocationExpressionSyntax inv when inv.Expression is IdentifierNameSyntax { Identifier.Text: "nameof" } && inv.ArgumentList.Arguments.Count == 1:
                return new List<string> { LastName(inv.ArgumentList.Arguments[0].Expression) };
            case ConditionalExpressionSyntax c:
            {
                var a = Resolve(c.WhenTrue, depth + 1);
                var b = Resolve(c.WhenFalse, depth + 1);
                if (a is null || b is null) return null;
                a.AddRange(b);
                return a;
            }
            case BinaryExpressionSyntax b when b.IsKind(SyntaxKind.CoalesceExpression):
            {
                // a value from data with a fallback: the fallback is set at least
                var right = Resolve(b.Right, depth + 1);
                var left = Resolve(b.Left, depth + 1);
                if (right is null) return left;
                if (left is not null) right.AddRange(left);
                return right;
            }
            case MemberAccessExpressionSyntax ma:
                return _constants.TryGetValue(ma.Name.Identifier.Text, out var mc) ? new List<string>(mc) : null;
            case IdentifierNameSyntax id:
                return ResolveIdentifier(id, depth);
            default:
                return null;
        }
    }

    private List<string>? ResolveIdentifier(IdentifierNameSyntax id, int depth)
    {
        string name = id.Identifier.Text;
        // a parameter of the enclosing method: what every caller passes there
        var method = id.FirstAncestorOrSelf<BaseMethodDeclarationSyntax>();
        if (method is not null)
        {
            var parameters = method.ParameterList.Parameters;
            for (int i = 0; i < parameters.Count; i++)
                if (parameters[i].Identifier.Text == name)
                    return parameters[i].Type?.ToString().TrimEnd('?') == "string" ? ResolveParameter(method, i, name, depth) : null;
            // a local initialised with a literal
            foreach (var v in method.DescendantNodes().OfType<VariableDeclaratorSyntax>())
                if (v.Identifier.Text == name && v.Initializer is not null)
                    return Resolve(v.Initializer.Value, depth + 1);
        }
        // a field of the enclosing type initialised with a literal, or a constant anywhere
        var type = id.FirstAncestorOrSelf<TypeDeclarationSyntax>();
        if (type is not null)
            foreach (var f in type.Members.OfType<FieldDeclarationSyntax>())
                foreach (var v in f.Declaration.Variables)
                    if (v.Identifier.Text == name && v.Initializer is not null)
                        return Resolve(v.Initializer.Value, depth + 1);
        return _constants.TryGetValue(name, out var c) ? new List<string>(c) : null;
    }

    private List<string>? ResolveParameter(BaseMethodDeclarationSyntax method, int index, string paramName, int depth)
    {
        string? methodName = method switch { MethodDeclarationSyntax md => md.Identifier.Text, ConstructorDeclarationSyntax cd => cd.Identifier.Text, _ => null };
        if (methodName is null || !_callsByName.TryGetValue(methodName, out var calls)) return null;
        var found = new List<string>();
        bool any = false;
        foreach (var call in calls)
        {
            var args = call switch
            {
                InvocationExpressionSyntax inv => inv.ArgumentList.Arguments,
                BaseObjectCreationExpressionSyntax oc when oc.ArgumentList is not null => oc.ArgumentList.Arguments,
                _ => default,
            };
            ArgumentSyntax? arg = null;
            foreach (var a in args) if (a.NameColon?.Name.Identifier.Text == paramName) arg = a;
            if (arg is null && index < args.Count && args[index].NameColon is null) arg = args[index];
            if (arg is null)
            {
                // the default value of the parameter, when it has one
                var def = method.ParameterList.Parameters[index].Default?.Value;
                if (def is not null && Resolve(def, depth + 1) is { } dv) { found.AddRange(dv); any = true; }
                continue;
            }
            var values = Resolve(arg.Expression, depth + 1);
            if (values is null) continue;
            found.AddRange(values);
            any = true;
        }
        return any ? found : null;
    }

    // ---- small syntax helpers ----

    private static bool IsTagMember(ExpressionSyntax e) => e switch
    {
        MemberAccessExpressionSyntax ma => ma.Name.Identifier.Text == "tag",
        IdentifierNameSyntax id => id.Identifier.Text == "tag" && id.Parent is AssignmentExpressionSyntax { Parent: InitializerExpressionSyntax },
        _ => false,
    };

    private static bool IsForwarder(InvocationExpressionSyntax inv, string name)
    {
        string? enclosing = inv.FirstAncestorOrSelf<MethodDeclarationSyntax>()?.Identifier.Text;
        return enclosing is not null && (enclosing == name || (CallNames.ContainsKey(enclosing) && CallNames.ContainsKey(name))
            || (TagLookups.Contains(enclosing) && TagLookups.Contains(name)));
    }

    private static bool LooksLikeString(ExpressionSyntax e) =>
        e is IdentifierNameSyntax or MemberAccessExpressionSyntax or InterpolatedStringExpressionSyntax or BinaryExpressionSyntax { RawKind: (int)SyntaxKind.AddExpression };

    private static string? InvokedName(InvocationExpressionSyntax inv) => inv.Expression switch
    {
        IdentifierNameSyntax id => id.Identifier.Text,
        GenericNameSyntax g => g.Identifier.Text,
        MemberAccessExpressionSyntax ma => ma.Name.Identifier.Text,
        MemberBindingExpressionSyntax mb => mb.Name.Identifier.Text,
        _ => null,
    };

    private static string SimpleName(TypeSyntax t) => t switch
    {
        QualifiedNameSyntax q => q.Right.Identifier.Text,
        GenericNameSyntax g => g.Identifier.Text,
        IdentifierNameSyntax i => i.Identifier.Text,
        AliasQualifiedNameSyntax a => a.Name.Identifier.Text,
        _ => t.ToString(),
    };

    private static string LastName(ExpressionSyntax e) => e switch
    {
        MemberAccessExpressionSyntax ma => ma.Name.Identifier.Text,
        IdentifierNameSyntax id => id.Identifier.Text,
        _ => e.ToString(),
    };

    private static Site At(SyntaxNode node, string file) => new(file, node.GetLocation().GetLineSpan().StartLinePosition.Line + 1);
    private static Site At(SyntaxToken token, string file) => new(file, token.GetLocation().GetLineSpan().StartLinePosition.Line + 1);

    private static void Add<T>(Dictionary<string, List<T>> d, string key, T value)
    {
        if (!d.TryGetValue(key, out var list)) d[key] = list = new List<T>();
        list.Add(value);
    }

    private static IEnumerable<string> Files(string dir, string pattern)
    {
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories)
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") && !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .OrderBy(p => p, StringComparer.Ordinal);
    }

    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}
