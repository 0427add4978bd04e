
/// <summary>
/// Plain data holders for banners, category nodes and messages, with public fields and no logic.
/// Categories nest through their own child lists, while the other two stand alone. No constructor
/// or check fills anything in, so unset texts and lists are null and unset numbers are 0.
/// </summary>
public class Banner
{
    public int id;
    public string? bannerName;
    /// <summary>Picture path relative to "/upFiles/".</summary>
    public string? imgurl;
    public string? url;
    public string? status;
    public int sort;
    public DateTime createTime;
    public DateTime modifyTime;
    public int createBy;
    public int modifyBy;
}

/// <summary>A node of the category tree.</summary>
public class Category
{
    public int id;
    public string? name;
    /// <summary>
    /// Unlike CourseCatalog.parentId this cannot be null, so an unset parent reads as 0.
    /// </summary>
    public int parentId;
    public int type;
    public DateTime createTime;
    public int createBy;
    public int category;
    public string? path;
    public string? delFlag;
    /// <summary>
    /// May be null as well as empty, so a recursive walk must test it before looping.
    /// </summary>
    public List<Category>? children;
    public bool disabled;
    public bool isLeaf;
    public string? parentName;
}

/// <summary>A message to the student.</summary>
public class Message
{
    public int createBy;
    public string? createByName;
    public string? createTime;
    public string? delFlag;
    public int examinationId;
    public int id;
    public int modifyBy;
    public string? modifyTime;
    public string? remark;
    public int status;
    public int userId;
    public string? userName;
}
