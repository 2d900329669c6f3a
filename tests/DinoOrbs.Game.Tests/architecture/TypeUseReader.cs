/*
 * Builds a map of type uses from raw metadata and IL, without loading the inspected assembly for
 * reflection. The constructor first maps types to source files if symbols are given. Read then
 * calls Collect for each type definition, which gathers handles into one set by two routes: Entity
 * adds definitions it meets directly, and Provider adds those found while a signature is decoded.
 * Handles are finally folded into their outermost types, so nested types never appear in the
 * result.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace DinoOrbs.Game.Tests.Architecture;

/// <summary>
/// Reads which of an assembly's own types each of its types uses: signatures, base types,
/// attributes and every token in method bodies. Compiler-made nested types (lambdas, iterators)
/// count for the type they are written in.
/// </summary>
public sealed class TypeUseReader
{
    /// <summary>
    /// Value equality lets it serve as a dictionary key and set member. File is null when no
    /// symbols were given or no method of the type has a sequence point.
    /// </summary>
    public sealed record TypeInfo(string FullName, string Namespace, string? File);

    readonly MetadataReader _md;
    readonly PEReader _pe;
    /// <summary>
    /// Keyed by outermost type, so a method in a nested type can supply the file of the type around
    /// it.
    /// </summary>
    readonly Dictionary<TypeDefinitionHandle, string> _files = new();

    public TypeUseReader(PEReader pe, MetadataReader? pdb)
    {
        _pe = pe;
        _md = pe.GetMetadataReader();
        if (pdb != null) ReadFiles(pdb);
    }

    /// <summary>Each outermost type with the outermost types it uses (itself left out).</summary>
    public Dictionary<TypeInfo, HashSet<TypeInfo>> Read()
    {
        var infos = new Dictionary<TypeDefinitionHandle, TypeInfo>();
        TypeInfo Info(TypeDefinitionHandle h)
        {
            // Folding before the lookup gives a nested type and its outer type the same entry.
            h = Outermost(h);
            if (!infos.TryGetValue(h, out var info))
            {
                var t = _md.GetTypeDefinition(h);
                string ns = _md.GetString(t.Namespace);
                string name = _md.GetString(t.Name);
                info = new TypeInfo(ns.Length == 0 ? name : ns + "." + name, ns, _files.GetValueOrDefault(h));
                infos[h] = info;
            }
            return info;
        }

        var result = new Dictionary<TypeInfo, HashSet<TypeInfo>>();
        foreach (var h in _md.TypeDefinitions)
        {
            var found = new HashSet<TypeDefinitionHandle>();
            Collect(h, found);
            var from = Info(h);
            // Nested types are listed as definitions of their own, so several turns can share one
            // set. What a lambda's closure class uses is thus added to the class that contains the
            // lambda.
            if (!result.TryGetValue(from, out var uses)) result[from] = uses = new HashSet<TypeInfo>();
            foreach (var to in found)
            {
                var target = Info(to);
                // Also drops uses between a type and its own nested types, as both sides fold to
                // the same info.
                if (target != from) uses.Add(target);
            }
        }
        return result;
    }

    TypeDefinitionHandle Outermost(TypeDefinitionHandle h)
    {
        // For C nested in B nested in A, this climbs from C to B to A and returns A, whose
        // declaring type is nil.
        while (true)
        {
            var outer = _md.GetTypeDefinition(h).GetDeclaringType();
            if (outer.IsNil) return h;
            h = outer;
        }
    }

    void ReadFiles(MetadataReader pdb)
    {
        foreach (var mh in _md.MethodDefinitions)
        {
            var owner = Outermost(_md.GetMethodDefinition(mh).GetDeclaringType());
            // A hand-written file is kept once found, while a generated one can still be replaced
            // by that of a later method.
            if (_files.TryGetValue(owner, out var known) && !Generated(known)) continue;
            // A portable PDB numbers its method rows like the assembly's, so the assembly's handle
            // works here directly.
            var debug = pdb.GetMethodDebugInformation(mh);
            foreach (var sp in debug.GetSequencePoints())
            {
                if (sp.Document.IsNil) continue;
                _files[owner] = pdb.GetString(pdb.GetDocument(sp.Document).Name);
                break;
            }
        }
    }

    /// <summary>A source generator's output (under obj/), which a hand-written part of the same type outranks.</summary>
    public static bool Generated(string file) => file.Replace('\\', '/').Contains("/obj/", StringComparison.Ordinal);

    void Collect(TypeDefinitionHandle h, HashSet<TypeDefinitionHandle> found)
    {
        // Shares the found set with Entity. The decode calls below discard their results because
        // adding to this set is their whole purpose.
        var provider = new Provider(found);
        var t = _md.GetTypeDefinition(h);
        Entity(t.BaseType, found, provider);
        foreach (var ih in t.GetInterfaceImplementations()) Entity(_md.GetInterfaceImplementation(ih).Interface, found, provider);
        Attributes(t.GetCustomAttributes(), found, provider);
        foreach (var gp in t.GetGenericParameters()) GenericParameter(gp, found, provider);
        foreach (var fh in t.GetFields())
        {
            var f = _md.GetFieldDefinition(fh);
            f.DecodeSignature(provider, null);
            Attributes(f.GetCustomAttributes(), found, provider);
        }
        foreach (var ph in t.GetProperties()) _md.GetPropertyDefinition(ph).DecodeSignature(provider, null);
        foreach (var eh in t.GetEvents()) Entity(_md.GetEventDefinition(eh).Type, found, provider);
        foreach (var mh in t.GetMethods())
        {
            var m = _md.GetMethodDefinition(mh);
            m.DecodeSignature(provider, null);
            Attributes(m.GetCustomAttributes(), found, provider);
            foreach (var gp in m.GetGenericParameters()) GenericParameter(gp, found, provider);
            // A zero address means there is no IL body, as with abstract methods, so there is
            // nothing more to read.
            if (m.RelativeVirtualAddress == 0) continue;
            var body = _pe.GetMethodBody(m.RelativeVirtualAddress);
            // Local variable types are stored apart from the method's signature; the handle is nil
            // when the method has no locals.
            if (!body.LocalSignature.IsNil)
                _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(provider, null);
            Body(body.GetILReader(), found, provider);
        }
    }

    void GenericParameter(GenericParameterHandle gh, HashSet<TypeDefinitionHandle> found, Provider provider)
    {
        foreach (var ch in _md.GetGenericParameter(gh).GetConstraints())
            Entity(_md.GetGenericParameterConstraint(ch).Type, found, provider);
    }

    void Attributes(CustomAttributeHandleCollection attributes, HashSet<TypeDefinitionHandle> found, Provider provider)
    {
        // An attribute is recorded by its constructor, which leads Entity to the declaring
        // attribute type.
        foreach (var ah in attributes) Entity(_md.GetCustomAttribute(ah).Constructor, found, provider);
    }

    void Entity(EntityHandle e, HashSet<TypeDefinitionHandle> found, Provider provider)
    {
        if (e.IsNil) return;
        // A plain TypeReference has no case because it names a type of another assembly, and only
        // this assembly's own types are wanted.
        switch (e.Kind)
        {
            case HandleKind.TypeDefinition:
                found.Add((TypeDefinitionHandle)e);
                break;
            case HandleKind.TypeSpecification:
                // Covers constructed types such as arrays and generic instances, so a base type of
                // List<Foo> yields Foo.
                _md.GetTypeSpecification((TypeSpecificationHandle)e).DecodeSignature(provider, null);
                break;
            case HandleKind.MethodDefinition:
                found.Add(_md.GetMethodDefinition((MethodDefinitionHandle)e).GetDeclaringType());
                break;
            case HandleKind.FieldDefinition:
                found.Add(_md.GetFieldDefinition((FieldDefinitionHandle)e).GetDeclaringType());
                break;
            case HandleKind.MemberReference:
                var mr = _md.GetMemberReference((MemberReferenceHandle)e);
                // The parent can be a constructed type: a call to Add on List<Foo> finds Foo here
                // even if the method's signature only names a type parameter.
                Entity(mr.Parent, found, provider);
                if (mr.GetKind() == MemberReferenceKind.Method) mr.DecodeMethodSignature(provider, null);
                else mr.DecodeFieldSignature(provider, null);
                break;
            case HandleKind.MethodSpecification:
                var ms = _md.GetMethodSpecification((MethodSpecificationHandle)e);
                // A generic call has two parts: the method itself, and the type arguments, which
                // only the specification's own signature holds.
                Entity(ms.Method, found, provider);
                ms.DecodeSignature(provider, null);
                break;
        }
    }

    /// <summary>
    /// Taken from the runtime's opcode list and keyed by the numeric value, so Body knows the
    /// operand size of each instruction.
    /// </summary>
    static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// Walks the instructions one by one. Each operand must be skipped by its exact size, or its
    /// leftover bytes would be read as opcodes.
    /// </summary>
    void Body(BlobReader il, HashSet<TypeDefinitionHandle> found, Provider provider)
    {
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE starts a two-byte opcode. The bytes FE 01 become 0xFE01, which as a short is
            // -511, the same negative value OpCodes stores as the key.
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            switch (Operands[code])
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: il.Offset += 1; break;
                case OperandType.InlineVar: il.Offset += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: il.Offset += 8; break;
                case OperandType.InlineSwitch:
                    int targets = il.ReadInt32();
                    // The count is followed by one four-byte offset per target, so three targets
                    // skip 12 bytes more.
                    il.Offset += 4 * targets;
                    break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    // These operands are metadata tokens that can name a type, method or field, so
                    // they are followed rather than skipped.
                    Entity(MetadataTokens.EntityHandle(il.ReadInt32()), found, provider);
                    break;
                // The remaining kinds take four bytes: int constants, long branches, string and
                // signature tokens, and single-precision floats.
                default: il.Offset += 4; break;
            }
        }
    }

    /// <summary>
    /// The int results carry no meaning. The decoder calls this for each part of a signature, and
    /// recording type definitions is the only effect that matters.
    /// </summary>
    sealed class Provider(HashSet<TypeDefinitionHandle> found) : ISignatureTypeProvider<int, object?>
    {
        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) { found.Add(handle); return 0; }
        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;
        /// <summary>
        /// Decodes the nested specification with this same provider, so definitions inside it reach
        /// the same set.
        /// </summary>
        public int GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind)
            => reader.GetTypeSpecification(handle).DecodeSignature(this, context);
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        /// <summary>
        /// The generic type and its arguments have been decoded before this call, so any of them
        /// defined here are already recorded.
        /// </summary>
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? context, int index) => 0;
        public int GetGenericTypeParameter(object? context, int index) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
    }
}
