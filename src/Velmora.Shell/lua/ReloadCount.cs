/// <summary>What one reload changed: the functions put in place of the old ones, and the references to old functions pointed at the new.</summary>
public readonly record struct ReloadCount(int Functions, int References);
