using System.Collections.Concurrent;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// The types a room's source names, as the compiler binds each name: the application's source is
/// compiled once against the assemblies the tests run with, and every name in a room's files is
/// bound to its type or to the type that declares the member it names. This sees what the
/// compiled code drops (a constant or an enum value is inlined, "nameof" leaves a string, an
/// alias or an attribute argument leaves no instruction), however the name is written: short,
/// with its namespace, or through an alias.
/// </summary>
internal static class RoomSources
{
    private const string SourceFolder = "src/ShaftAlignment/";
    private const string ProjectFile = SourceFolder + "ShaftAlignment.csproj";

    private static readonly Lazy<CSharpCompilation> Application = new(Compile);
    private static readonly ConcurrentDictionary<string, Reading> Readings = new();

    /// <summary>
    /// Every type written only in <paramref name="to"/> that the source of <paramref name="from"/>
    /// names, as "Naming.Type -> Named.Type" (a name outside any type, as in a using alias, is
    /// named by its file: "calc/Coupling.cs -> Named.Type").
    /// </summary>
    public static IEnumerable<string> From(string from, IReadOnlySet<string> to) =>
        Readings.GetOrAdd(from, Read).Named
            .Where(n => RoomsOf(n.Used) is var rooms && !rooms.Contains(from) && rooms.Overlaps(to))
            .Select(n => n.User + " -> " + Name(n.Used));

    /// <summary>The names in a room's source that the compiler binds to nothing, as "room/File.cs:line name": a reference there would be missed.</summary>
    public static IReadOnlyList<string> Unbound(string room) => Readings.GetOrAdd(room, Read).Unbound;

    private static Reading Read(string room)
    {
        var compilation = Application.Value;
        var files = compilation.SyntaxTrees.Where(t => RoomReferences.RoomOf(t.FilePath) == room).AsParallel().Select(tree =>
        {
            var model = compilation.GetSemanticModel(tree);
            var file = new Reading([], []);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(name);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                if (TypeOf(symbol) is { } used)
                {
                    file.Named.Add((User(name, model, tree), used));
                }
                else if (symbol is null && !Unnamed(name))
                {
                    file.Unbound.Add($"{InApplication(tree.FilePath)}:{tree.GetLineSpan(name.Span).StartLinePosition.Line + 1} {name}");
                }
            }

            return file;
        }).ToList();
        return new Reading([.. files.SelectMany(f => f.Named)], [.. files.SelectMany(f => f.Unbound)]);
    }

    // Names that stand for no symbol: an alias or a member being declared, and "nameof" itself.
    private static bool Unnamed(SimpleNameSyntax name) =>
        name.Parent is NameEqualsSyntax
        || (name.Identifier.Text == "nameof" && name.Parent is InvocationExpressionSyntax);

    // The type a name stands for: itself, the target of an alias, or the type that declares the member.
    private static INamedTypeSymbol? TypeOf(ISymbol? symbol) => symbol switch
    {
        IAliasSymbol alias => TypeOf(alias.Target),
        INamedTypeSymbol type => type.OriginalDefinition,
        IFieldSymbol or IPropertySymbol or IMethodSymbol or IEventSymbol => symbol.ContainingType?.OriginalDefinition,
        _ => null,
    };

    private static string User(SyntaxNode name, SemanticModel model, SyntaxTree tree)
    {
        var declaration = name.Ancestors().FirstOrDefault(a => a is BaseTypeDeclarationSyntax or DelegateDeclarationSyntax);
        return declaration is not null && model.GetDeclaredSymbol(declaration) is INamedTypeSymbol user
            ? Name(user)
            : InApplication(tree.FilePath);
    }

    private static string InApplication(string path) => path[(path.LastIndexOf(SourceFolder, StringComparison.Ordinal) + SourceFolder.Length)..];

    private static HashSet<string> RoomsOf(INamedTypeSymbol type) =>
        [.. type.DeclaringSyntaxReferences.Select(r => RoomReferences.RoomOf(r.SyntaxTree.FilePath)).OfType<string>()];

    // As the metadata names it: "Namespace.Outer+Inner`1".
    private static string Name(INamedTypeSymbol type) => type.ContainingType is { } outer
        ? Name(outer) + "+" + type.MetadataName
        : (type.ContainingNamespace.IsGlobalNamespace ? string.Empty : type.ContainingNamespace.ToDisplayString() + ".") + type.MetadataName;

    private static CSharpCompilation Compile()
    {
        var project = Path.GetDirectoryName(ProjectFileFrom(AppContext.BaseDirectory))!;
        var sources = Directory.EnumerateFiles(project, "*.cs", SearchOption.AllDirectories)
            .Where(f => !InBuildOutput(Path.GetRelativePath(project, f)))
            // The usings the build adds to every file.
            .Concat(Directory.EnumerateFiles(Path.Combine(project, "obj"), "*.GlobalUsings.g.cs", SearchOption.AllDirectories).Take(1));
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = sources.AsParallel().Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f.Replace('\\', '/'))).ToList();

        // The assemblies the tests run with, less the application itself and what is built on it.
        var own = new HashSet<string>(StringComparer.Ordinal) { "ShaftAlignment", "ShaftAlignment.Tests", "ShaftAlignment.Host", "Simulation" };
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Where(p => !own.Contains(Path.GetFileNameWithoutExtension(p)))
            .Select(p => MetadataReference.CreateFromFile(p));
        return CSharpCompilation.Create(
            "ShaftAlignment",
            trees,
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
    }

    private static bool InBuildOutput(string relative) =>
        relative.StartsWith("obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
        || relative.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static string ProjectFileFrom(string folder)
    {
        for (var at = new DirectoryInfo(folder); at is not null; at = at.Parent)
        {
            var project = Path.Combine(at.FullName, ProjectFile);
            if (File.Exists(project))
            {
                return project;
            }
        }

        throw new InvalidOperationException($"no {ProjectFile} above {folder}");
    }

    private sealed record Reading(List<(string User, INamedTypeSymbol Used)> Named, List<string> Unbound);
}
