namespace Logic.ResMgr;

/// <summary>The update server's answer to the permission request.</summary>
public class ValidData
{
    public int code { get; set; }
    public string? msg { get; set; }
    public Data? data { get; set; }
}

/// <summary>The inner verdict of the permission answer: 1 allows the update.</summary>
public class Data
{
    public int code { get; set; }
}
