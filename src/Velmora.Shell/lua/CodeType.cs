/// <summary>What a scrambled package holds; the name is part of its key.</summary>
public enum CodeType
{
    Config = 0,
    Lua = 1,
}
