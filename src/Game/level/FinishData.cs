/// <summary>The result texts of a finished level.</summary>
public record struct FinishData(string name, string waves, string time, string kills, int earned);
