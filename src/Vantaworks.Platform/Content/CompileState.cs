namespace Vantaworks.Platform;

/// <summary>How far a file's check has got; a file asked for while its structure is read refers to itself.</summary>
internal enum CompileState
{
    Structure,
    Fields,
    Done,
}
