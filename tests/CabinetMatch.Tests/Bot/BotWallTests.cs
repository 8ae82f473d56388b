/*
 * Reads the built game assembly and its portable PDB as plain metadata and fails when code outside
 * bot/ uses a type from bot/. The scan's constructor names every type definition and uses source
 * paths to decide which types are the bot's. BotReferences then walks the IL of the remaining
 * methods: Tokens collects the metadata tokens, Names turns each into type names, and those are
 * looked up in BotTypes. The test splits the hits by source file into wiring, where uses are
 * expected, and everything else, where none may occur.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using CabinetMatch.Tests.Rendering;
using Xunit;

namespace CabinetMatch.Tests.Bot;

/// <summary>
/// The player bot plays through the pointer path like a player, so nothing of the game may lean on it: the
/// game assembly's code outside bot/ never names a bot type, except the two files that start the bot.
/// </summary>
public sealed class BotWallTests
{
    /// <summary>
    /// Compared by bare file name, whatever the folder. A further file that starts the bot has to
    /// be listed here, or its uses count as crossings.
    /// </summary>
    private static readonly string[] Wiring = ["Program.cs", "MainScene.cs"];

    [Fact]
    public void No_game_code_outside_bot_calls_into_it()
    {
        using var scan = new AssemblyScan(WindowSmokeTests.FindGameAssembly());
        // Without known members in BotTypes, a moved bot folder would leave the set empty and the
        // crossing check below would pass with nothing to look for.
        Assert.Contains("CabinetMatch.PlayerBot", scan.BotTypes);
        Assert.Contains("CabinetMatch.SoakRun", scan.BotTypes);

        // BotReferences is lazy and walks the whole assembly on each enumeration, so the result is
        // stored before it is counted and joined. A method appears once per matching use, not once
        // overall.
        var crossings = scan.BotReferences().Where(r => !IsWiring(r.File)).Select(r => $"{r.File}: {r.Method} uses {r.Target}").ToList();
        Assert.True(crossings.Count == 0, "game code calls into bot/:\n" + string.Join("\n", crossings));

        // The scan must see the wiring's own uses, or it would find nothing anywhere.
        var wiring = scan.BotReferences().Where(r => IsWiring(r.File)).Select(r => r.Target).ToHashSet();
        Assert.Contains("CabinetMatch.PlayerBot", wiring);
        Assert.Contains("CabinetMatch.SoakRun", wiring);
    }

    private static bool IsWiring(string file) => Wiring.Contains(Path.GetFileName(file)) && !IsBotFile(file);

    /// <summary>
    /// PDB paths carry the separators of the machine that built them, so
    /// "C:\x\src\CabinetMatch\bot\A.cs" is brought to forward slashes before the match. The
    /// comparison is case-sensitive, and the leading slash keeps a folder such as "othersrc" from
    /// matching.
    /// </summary>
    private static bool IsBotFile(string file) => file.Replace('\\', '/').Contains("/src/CabinetMatch/bot/", StringComparison.Ordinal);

    private sealed class AssemblyScan : IDisposable
    {
        /// <summary>
        /// Maps each opcode value to its operand kind, which tells Tokens how many bytes follow.
        /// The keys are signed shorts, so two-byte opcodes have negative keys: ceq, FE 01, is
        /// stored as -511.
        /// </summary>
        private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value, o => o.OperandType);

        private readonly PEReader _pe;
        private readonly MetadataReader _md;
        private readonly MetadataReaderProvider _pdbProvider;
        private readonly MetadataReader _pdb;
        /// <summary>
        /// Filled for all type definitions before BotTypes is built, because later lookups index it
        /// without checking for a missing key.
        /// </summary>
        private readonly Dictionary<TypeDefinitionHandle, string> _names = new();

        public AssemblyScan(string assembly)
        {
            _pe = new PEReader(File.OpenRead(assembly));
            _md = _pe.GetMetadataReader();
            // The PDB must lie beside the assembly under the same base name; a missing one throws
            // here, since without source paths no type could be assigned to bot/.
            _pdbProvider = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(Path.ChangeExtension(assembly, ".pdb")));
            _pdb = _pdbProvider.GetMetadataReader();
            foreach (var t in _md.TypeDefinitions) _names[t] = FullName(t);

            // A type is the bot's when its code lives in bot/; compiler-made helper types nested in it come along.
            var bot = new HashSet<TypeDefinitionHandle>();
            foreach (var t in _md.TypeDefinitions)
            {
                // Methods without a source document, such as abstract ones, say nothing about
                // where a type lives and are left out.
                var files = _md.GetTypeDefinition(t).GetMethods().Select(SourceOf).Where(f => f is not null).ToList();
                // The count check matters because All is true for an empty list: an interface or
                // enum without code would otherwise be taken for a bot type. One method from a
                // file outside bot/ is enough to keep a type out.
                if (files.Count > 0 && files.All(f => IsBotFile(f!))) bot.Add(t);
            }
            // Nested types are judged by their outermost type alone, so a nested enum with no code
            // of its own still counts as the bot's.
            BotTypes = _md.TypeDefinitions.Where(t => bot.Contains(Outermost(t))).Select(t => _names[t]).ToHashSet();
        }

        public HashSet<string> BotTypes { get; }

        /// <summary>Every use of a bot type (a call, a field, a type token, a generic argument) in code outside bot/.</summary>
        public IEnumerable<(string File, string Method, string Target)> BotReferences()
        {
            foreach (var h in _md.MethodDefinitions)
            {
                var file = SourceOf(h);
                if (file is null || IsBotFile(file)) continue;
                var method = _md.GetMethodDefinition(h);
                // An address of zero means the method has no IL body, as with abstract methods, so
                // there is nothing to read.
                if (method.RelativeVirtualAddress == 0) continue;
                var owner = _names[method.GetDeclaringType()] + "." + _md.GetString(method.Name);
                foreach (var token in Tokens(_pe.GetMethodBody(method.RelativeVirtualAddress).GetILReader()))
                {
                    foreach (var target in Names(MetadataTokens.EntityHandle(token)))
                    {
                        if (BotTypes.Contains(target)) yield return (file, owner, target);
                    }
                }
            }
        }

        /// <summary>
        /// Steps through the IL one instruction at a time. Each operand must be consumed at its
        /// exact length, or the next operand byte would be taken for an opcode. A call, for
        /// example, is one opcode byte plus a four-byte token.
        /// </summary>
        private static IEnumerable<int> Tokens(BlobReader il)
        {
            var tokens = new List<int>();
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // FE announces a two-byte opcode. The unchecked cast turns FE 01 into -511, the
                // form used as key in Operands.
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                switch (Operands[code])
                {
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                        tokens.Add(il.ReadInt32());
                        break;
                    case OperandType.InlineSwitch:
                        // A switch holds a count followed by that many four-byte targets, so a
                        // count of 3 skips 12 more bytes.
                        var targets = il.ReadInt32();
                        il.Offset += 4 * targets;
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
                    // The remaining kinds take four bytes: long branches, 32-bit integers, short
                    // floats, strings and signatures. String tokens must not be collected, because
                    // they cannot be converted to an EntityHandle.
                    default:
                        il.Offset += 4;
                        break;
                }
            }
            return tokens;
        }

        /// <summary>
        /// Reduces a token to the types it names: a member gives its declaring type, and a generic
        /// form also gives its type arguments. The signature of a called member is not looked into.
        /// </summary>
        private IEnumerable<string> Names(EntityHandle handle)
        {
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    return [_names[(TypeDefinitionHandle)handle]];
                case HandleKind.MethodDefinition:
                    return [_names[_md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()]];
                case HandleKind.FieldDefinition:
                    return [_names[_md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()]];
                case HandleKind.TypeSpecification:
                    return _md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(new TypeNames(this), null);
                case HandleKind.MethodSpecification:
                    var instantiation = _md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // Adds the type arguments to the method's own names, so
                    // AddComponent<PlayerBot>() counts as a use of PlayerBot whoever declares
                    // AddComponent.
                    return Names(instantiation.Method).Concat(instantiation.DecodeSignature(new TypeNames(this), null).SelectMany(a => a));
                case HandleKind.MemberReference:
                    var parent = _md.GetMemberReference((MemberReferenceHandle)handle).Parent;
                    // A parent that is a type reference lies in another assembly and cannot be a
                    // bot type, so it yields nothing.
                    return parent.Kind is HandleKind.TypeSpecification or HandleKind.TypeDefinition ? Names((EntityHandle)parent) : [];
                default:
                    return [];
            }
        }

        private string? SourceOf(MethodDefinitionHandle h)
        {
            var debug = _pdb.GetMethodDebugInformation(h.ToDebugInformationHandle());
            // The method's own document is nil when its code spans several documents or has no
            // sequence points. The first sequence point then decides, and with none the result is
            // null.
            if (!debug.Document.IsNil) return _pdb.GetString(_pdb.GetDocument(debug.Document).Name);
            foreach (var point in debug.GetSequencePoints()) return _pdb.GetString(_pdb.GetDocument(point.Document).Name);
            return null;
        }

        private TypeDefinitionHandle Outermost(TypeDefinitionHandle t)
        {
            // For A+B+C, t moves from C to B to A and stops there, because A has no declaring
            // type.
            for (var outer = _md.GetTypeDefinition(t).GetDeclaringType(); !outer.IsNil; outer = _md.GetTypeDefinition(t).GetDeclaringType()) t = outer;
            return t;
        }

        private string FullName(TypeDefinitionHandle h)
        {
            var t = _md.GetTypeDefinition(h);
            var outer = t.GetDeclaringType();
            var name = _md.GetString(t.Name);
            // Metadata leaves the namespace of a nested type empty, so the recursion takes it from
            // the outermost type and gives names like "N.A+B".
            if (!outer.IsNil) return FullName(outer) + "+" + name;
            var ns = _md.GetString(t.Namespace);
            return ns.Length == 0 ? name : ns + "." + name;
        }

        public void Dispose()
        {
            _pdbProvider.Dispose();
            _pe.Dispose();
        }

        /// <summary>Decodes a signature into the names of every type of the assembly it mentions.</summary>
        private sealed class TypeNames(AssemblyScan scan) : ISignatureTypeProvider<ImmutableArray<string>, object?>
        {
            private static readonly ImmutableArray<string> None = [];
            public ImmutableArray<string> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [scan._names[handle]];
            /// <summary>
            /// Dictionary&lt;int, PlayerBot[]&gt; decodes to PlayerBot alone: the dictionary and
            /// int give empty arrays, and the array type passes on its element's name.
            /// </summary>
            public ImmutableArray<string> GetGenericInstantiation(ImmutableArray<string> genericType, ImmutableArray<ImmutableArray<string>> typeArguments) =>
                genericType.AddRange(typeArguments.SelectMany(a => a));
            public ImmutableArray<string> GetArrayType(ImmutableArray<string> elementType, ArrayShape shape) => elementType;
            public ImmutableArray<string> GetSZArrayType(ImmutableArray<string> elementType) => elementType;
            public ImmutableArray<string> GetByReferenceType(ImmutableArray<string> elementType) => elementType;
            public ImmutableArray<string> GetPointerType(ImmutableArray<string> elementType) => elementType;
            public ImmutableArray<string> GetPinnedType(ImmutableArray<string> elementType) => elementType;
            public ImmutableArray<string> GetModifiedType(ImmutableArray<string> modifier, ImmutableArray<string> unmodifiedType, bool isRequired) => unmodifiedType;
            public ImmutableArray<string> GetFunctionPointerType(MethodSignature<ImmutableArray<string>> signature) => None;
            public ImmutableArray<string> GetGenericMethodParameter(object? genericContext, int index) => None;
            public ImmutableArray<string> GetGenericTypeParameter(object? genericContext, int index) => None;
            public ImmutableArray<string> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
            public ImmutableArray<string> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => None;
            public ImmutableArray<string> GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
                reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
        }
    }
}
