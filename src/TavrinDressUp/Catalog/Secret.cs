namespace TavrinDressUp.Catalog;

/// <summary>A secret gift (a TB_SECRET row). A record whose seq is 0 stands for no secret.</summary>
public sealed class Secret
{
    public int seq;
    public int season;
    public int level;
    public int viewCount;
}
