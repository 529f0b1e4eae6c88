/*
 * Maps the types and methods of a built assembly to source folders, then lists which types of some
 * folders the code of another folder uses. The constructor fills both maps from the debug symbols
 * in three passes: methods, types with listed documents, then nested types still without a room.
 * From walks the type declarations and method bodies of one room, and the token and signature
 * helpers turn what they find into type definitions. Only types defined in this assembly come out;
 * types of other assemblies give nothing. The readers stay open until Dispose, and From needs
 * them.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace ShaftAlignment.Tests.Fixtures;

/// <summary>
/// Which room (the folder under src/ShaftAlignment) each type of the application assembly is
/// written in, and which types of other rooms the code of a room names. Read from the built
/// assembly and its debug symbols, so names that several rooms share are told apart: a reference
/// is a type token in the code, a type in the room's own signatures (base types, interfaces,
/// fields, properties, parameters, locals), or the declaring type of a member it uses. What the
/// compiler leaves out of the code (constants and enum values, however written, "nameof", attribute
/// arguments, using aliases) is read from the room's source files by <see cref="RoomSources"/>.
/// </summary>
public sealed class RoomReferences : IDisposable
{
    /// <summary>
    /// Written with forward slashes, so symbol paths have their backslashes replaced before they
    /// are matched.
    /// </summary>
    private const string SourceMarker = "src/ShaftAlignment/";

    // A type of a partial class may be written in more than one room.
    private readonly Dictionary<TypeDefinitionHandle, HashSet<string>> typeRooms = [];
    /// <summary>
    /// A method has a single room even when its type has several, which lets From split a partial
    /// class by where each method is written.
    /// </summary>
    private readonly Dictionary<MethodDefinitionHandle, string> methodRooms = [];
    /// <summary>
    /// Reads from memory that the PE reader holds, so it is usable only until that reader is
    /// disposed.
    /// </summary>
    private readonly MetadataReader metadata;
    private readonly PEReader pe;
    private readonly MetadataReaderProvider symbolsProvider;
    /// <summary>
    /// Operand kind by opcode value, taken from the runtime's own opcode table. InMethod needs it
    /// to know how many bytes follow each instruction.
    /// </summary>
    private readonly Dictionary<short, OperandType> operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    private RoomReferences(PEReader pe, MetadataReaderProvider symbolsProvider)
    {
        this.pe = pe;
        this.symbolsProvider = symbolsProvider;
        metadata = pe.GetMetadataReader();
        var symbols = symbolsProvider.GetMetadataReader();
        foreach (var typeHandle in metadata.TypeDefinitions)
        {
            foreach (var methodHandle in metadata.GetTypeDefinition(typeHandle).GetMethods())
            {
                var info = symbols.GetMethodDebugInformation(methodHandle.ToDebugInformationHandle());
                // The symbols leave the method's document empty when its code spans several files;
                // the first sequence point that names one then decides. A method without sequence
                // points gets no room.
                var document = info.Document.IsNil
                    ? info.GetSequencePoints().Select(p => p.Document).FirstOrDefault(d => !d.IsNil)
                    : info.Document;
                if (!document.IsNil && RoomOf(symbols.GetString(symbols.GetDocument(document).Name).Replace('\\', '/')) is { } room)
                {
                    methodRooms[methodHandle] = room;
                    AddRoom(typeHandle, room);
                }
            }
        }

        // Types without code (enums, interfaces, plain records of constants) name their files apart.
        var typeDocuments = new Guid("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");
        // Adds to the rooms found through methods, so a partial type can gain a further room here.
        foreach (var handle in symbols.CustomDebugInformation)
        {
            var information = symbols.GetCustomDebugInformation(handle);
            if (information.Parent.Kind != HandleKind.TypeDefinition || symbols.GetGuid(information.Kind) != typeDocuments)
            {
                continue;
            }

            var blob = symbols.GetBlobReader(information.Value);
            // The value is a run of compressed row numbers, one per document, with no count in
            // front; it ends where the blob ends.
            while (blob.RemainingBytes > 0)
            {
                var document = MetadataTokens.DocumentHandle(blob.ReadCompressedInteger());
                if (RoomOf(symbols.GetString(symbols.GetDocument(document).Name).Replace('\\', '/')) is { } room)
                {
                    AddRoom((TypeDefinitionHandle)information.Parent, room);
                }
            }
        }

        // A nested type without code of its own lives where its outer type does.
        foreach (var typeHandle in metadata.TypeDefinitions)
        {
            // Must come after both passes above, since it fills only the gaps they leave. The
            // climb stops at the nearest outer type with a room, so the order in which nested
            // types are visited does not matter.
            if (!typeRooms.ContainsKey(typeHandle))
            {
                var outer = metadata.GetTypeDefinition(typeHandle).GetDeclaringType();
                while (!outer.IsNil && !typeRooms.ContainsKey(outer))
                {
                    outer = metadata.GetTypeDefinition(outer).GetDeclaringType();
                }

                if (!outer.IsNil)
                {
                    foreach (var room in typeRooms[outer])
                    {
                        AddRoom(typeHandle, room);
                    }
                }
            }
        }
    }

    /// <summary>The application assembly as built beside the tests.</summary>
    public static RoomReferences OfApplication()
    {
        // The symbols must lie beside the assembly under the same name with the extension .pdb;
        // without that file, opening it throws.
        var path = typeof(AppModel).Assembly.Location;
        return new RoomReferences(
            new PEReader(File.OpenRead(path)),
            MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(Path.ChangeExtension(path, ".pdb"))));
    }

    /// <summary>
    /// Also closes the two file streams, which the readers own.
    /// </summary>
    public void Dispose()
    {
        pe.Dispose();
        symbolsProvider.Dispose();
    }

    /// <summary>The rooms that hold at least one type.</summary>
    public IReadOnlySet<string> Rooms => typeRooms.Values.SelectMany(r => r).ToHashSet();

    /// <summary>The room of a source path ("calc" for ".../src/ShaftAlignment/calc/Coupling.cs"), or none outside the application.</summary>
    public static string? RoomOf(string path)
    {
        // The last match counts, so a checkout folder whose own path contains the marker does not
        // mislead it.
        var at = path.LastIndexOf(SourceMarker, StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }

        var rest = path[(at + SourceMarker.Length)..];
        var slash = rest.IndexOf('/', StringComparison.Ordinal);
        // A file directly in the application folder belongs to the room ".", and a deeper path
        // such as calc/sub/A.cs still gives "calc".
        return slash < 0 ? "." : rest[..slash];
    }

    /// <summary>
    /// Every reference from code written in <paramref name="from"/> to a type written only in
    /// <paramref name="to"/>, as "Referencing.Type -> Referenced.Type", each once.
    /// </summary>
    public IReadOnlyList<string> From(string from, IReadOnlySet<string> to)
    {
        // Sorts by ordinal and drops repeats, so the result is the same on each run however often
        // a type is used.
        var found = new SortedSet<string>(StringComparer.Ordinal);
        void Note(string user, TypeDefinitionHandle used)
        {
            // A type partly written in the asking room counts as its own and is not reported, even
            // when another part lies in one of the target rooms.
            if (typeRooms.TryGetValue(used, out var rooms) && !rooms.Contains(from) && rooms.Overlaps(to))
            {
                found.Add(user + " -> " + Name(Written(used)));
            }
        }

        var provider = new TypeCollector();
        foreach (var typeHandle in metadata.TypeDefinitions)
        {
            var type = metadata.GetTypeDefinition(typeHandle);
            var user = Name(Written(typeHandle));
            // Base types, interfaces, fields and properties carry no room of their own, so those
            // of a partial type are charged to each room it is written in.
            if (typeRooms.TryGetValue(typeHandle, out var rooms) && rooms.Contains(from))
            {
                foreach (var used in TypeLevel(type, provider))
                {
                    Note(user, used);
                }
            }

            foreach (var methodHandle in type.GetMethods())
            {
                // Here the method's own room decides, not the rooms of its type.
                if (methodRooms.TryGetValue(methodHandle, out var room) && room == from)
                {
                    foreach (var used in InMethod(metadata.GetMethodDefinition(methodHandle), provider))
                    {
                        Note(user, used);
                    }
                }
            }
        }

        // The entries from source join the same set, so a reference found both ways under the same
        // text appears once.
        found.UnionWith(RoomSources.From(from, to));

        return [.. found];
    }

    private List<TypeDefinitionHandle> TypeLevel(TypeDefinition type, TypeCollector provider)
    {
        var found = new List<TypeDefinitionHandle>();
        // Interfaces have no base type.
        if (!type.BaseType.IsNil)
        {
            found.AddRange(OfToken(type.BaseType, provider));
        }

        foreach (var implementation in type.GetInterfaceImplementations())
        {
            found.AddRange(OfToken(metadata.GetInterfaceImplementation(implementation).Interface, provider));
        }

        foreach (var field in type.GetFields())
        {
            found.AddRange(metadata.GetFieldDefinition(field).DecodeSignature(provider, null));
        }

        foreach (var property in type.GetProperties())
        {
            // The parameters are those of an indexer; a plain property has none.
            var signature = metadata.GetPropertyDefinition(property).DecodeSignature(provider, null);
            found.AddRange(signature.ReturnType.Concat(signature.ParameterTypes.SelectMany(p => p)));
        }

        return found;
    }

    private List<TypeDefinitionHandle> InMethod(MethodDefinition method, TypeCollector provider)
    {
        var signature = method.DecodeSignature(provider, null);
        var found = signature.ReturnType.Concat(signature.ParameterTypes.SelectMany(p => p)).ToList();
        // An abstract or external method has no body, so its signature is all there is to read.
        if (method.RelativeVirtualAddress == 0)
        {
            return found;
        }

        var body = pe.GetMethodBody(method.RelativeVirtualAddress);
        // A body without local variables has no local signature to decode.
        if (!body.LocalSignature.IsNil)
        {
            var locals = metadata.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(provider, null);
            found.AddRange(locals.SelectMany(l => l));
        }

        var il = body.GetILReader();
        // Instructions have no separators: each operand must be passed over at its exact size, or
        // its bytes would be taken for the next opcode.
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            if (code == 0xFE)
            {
                // Two-byte opcodes start with 0xFE, and the table keys them as a negative short.
                // The bytes FE 01 become 0xFE01, which is -511, the value of ceq.
                code = unchecked((short)(0xFE00 | il.ReadByte()));
            }

            switch (operands[code])
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    // The operand is a four-byte metadata token; reading it also moves past it.
                    found.AddRange(OfToken(MetadataTokens.EntityHandle(il.ReadInt32()), provider));
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
                case OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    il.Offset += 8;
                    break;
                case OperandType.InlineSwitch:
                    var targets = il.ReadInt32();
                    // A switch holds a count and then that many four-byte targets: with 3 targets,
                    // 4 bytes are read and 12 skipped.
                    il.Offset += 4 * targets;
                    break;
                default:
                    // The kinds left over, such as long branches, 32-bit integers, strings,
                    // signatures and short floats, take four bytes.
                    il.Offset += 4;
                    break;
            }
        }

        return found;
    }

    // The types a token names: a type itself, or the type that declares a field or method.
    private IEnumerable<TypeDefinitionHandle> OfToken(EntityHandle handle, TypeCollector provider) => handle.Kind switch
    {
        HandleKind.TypeDefinition => [(TypeDefinitionHandle)handle],
        HandleKind.TypeSpecification => metadata.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(provider, null),
        HandleKind.FieldDefinition => [metadata.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()],
        HandleKind.MethodDefinition => [metadata.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()],
        HandleKind.MemberReference => OfToken(metadata.GetMemberReference((MemberReferenceHandle)handle).Parent, provider),
        HandleKind.MethodSpecification => OfMethodSpecification((MethodSpecificationHandle)handle, provider),
        _ => [],
    };

    private IEnumerable<TypeDefinitionHandle> OfMethodSpecification(MethodSpecificationHandle handle, TypeCollector provider)
    {
        var instantiation = metadata.GetMethodSpecification(handle);
        // A generic call names both the type that declares the method and its type arguments, so
        // Find<Coupling>() counts as a use of Coupling too.
        return OfToken(instantiation.Method, provider).Concat(instantiation.DecodeSignature(provider, null).SelectMany(t => t));
    }

    private void AddRoom(TypeDefinitionHandle type, string room)
    {
        // Adding the same room again changes nothing, so the passes may overlap.
        if (!typeRooms.TryGetValue(type, out var rooms))
        {
            typeRooms[type] = rooms = [];
        }

        rooms.Add(room);
    }

    // The type as written: a compiler-made type (a closure, a state machine) counts as the type it was made for.
    private TypeDefinitionHandle Written(TypeDefinitionHandle handle)
    {
        var type = metadata.GetTypeDefinition(handle);
        // Loops because such types nest, for example a state machine inside a closure. A top-level
        // type whose name starts with '<' has no outer type and stays as it is.
        while (metadata.GetString(type.Name).StartsWith('<') && !type.GetDeclaringType().IsNil)
        {
            handle = type.GetDeclaringType();
            type = metadata.GetTypeDefinition(handle);
        }

        return handle;
    }

    private string Name(TypeDefinitionHandle handle)
    {
        var type = metadata.GetTypeDefinition(handle);
        var outer = type.GetDeclaringType();
        var name = metadata.GetString(type.Name);
        // Metadata keeps the namespace on the outermost type only, so the name is built from there
        // inwards, as in Space.Outer+Inner.
        return outer.IsNil ? Prefix(metadata.GetString(type.Namespace)) + name : Name(outer) + "+" + name;
    }

    /// <summary>
    /// Keeps a type in the global namespace from getting a leading dot.
    /// </summary>
    private static string Prefix(string space) => space.Length == 0 ? string.Empty : space + ".";

    /// <summary>Collects the application's types that a signature names.</summary>
    private sealed class TypeCollector : ISignatureTypeProvider<ImmutableArray<TypeDefinitionHandle>, object?>
    {
        public ImmutableArray<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => [];

        public ImmutableArray<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];

        /// <summary>
        /// A type reference points to another assembly, which has no rooms here.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => [];

        public ImmutableArray<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        /// <summary>
        /// Arrays, references, pointers and pinned locals count as their element type, so
        /// Coupling[] is a use of Coupling.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetSZArrayType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;

        public ImmutableArray<TypeDefinitionHandle> GetArrayType(ImmutableArray<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;

        public ImmutableArray<TypeDefinitionHandle> GetByReferenceType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;

        public ImmutableArray<TypeDefinitionHandle> GetPointerType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;

        public ImmutableArray<TypeDefinitionHandle> GetPinnedType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;

        /// <summary>
        /// Dictionary&lt;string, Coupling&gt; gives only Coupling: the dictionary is a reference
        /// and string a primitive, and both add nothing.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericInstantiation(ImmutableArray<TypeDefinitionHandle> genericType, ImmutableArray<ImmutableArray<TypeDefinitionHandle>> typeArguments) =>
            [.. genericType, .. typeArguments.SelectMany(a => a)];

        /// <summary>
        /// An open type parameter names no type; the real one shows up where the generic is
        /// instantiated. That is why the callers can pass null as the context.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericTypeParameter(object? genericContext, int index) => [];

        public ImmutableArray<TypeDefinitionHandle> GetGenericMethodParameter(object? genericContext, int index) => [];

        public ImmutableArray<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature) =>
            [.. signature.ReturnType, .. signature.ParameterTypes.SelectMany(p => p)];

        /// <summary>
        /// The modifier itself is dropped, and only the type it decorates counts.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetModifiedType(ImmutableArray<TypeDefinitionHandle> modifier, ImmutableArray<TypeDefinitionHandle> unmodifiedType, bool isRequired) => unmodifiedType;
    }
}
