/// <summary>
/// A ScriptMember's kind; Describe writes its lowercased name into the API text.
/// </summary>
internal enum ScriptMemberKind
{
    Method,
    Property,
    Field,
    Constructor,
    Indexer,
}
