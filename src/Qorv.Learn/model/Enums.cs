/// <summary>What a collection entry or a search refers to; the JSON carries the number.</summary>
public enum QueryType
{
    none = 0,
    course = 1,
    Resources = 2,
    Examination = 3,
}

/// <summary>Where an exam was taken.</summary>
public enum ClientType
{
    网站端 = 1,
    APP端 = 2,
    测评系统端 = 3,
}

/// <summary>The judgement of one answered question.</summary>
public enum QuestionBankState
{
    Right = 0,
    Wrong = 1,
    Pass = 2,
}

/// <summary>The kind of content the home page's front data leads with.</summary>
public enum EnumCategory
{
    Examination = 0,
    Course = 1,
    Resource = 2,
}

/// <summary>Scene-tag names used by the drag-and-drop widgets.</summary>
public static class Tags
{
    public const string InventorySlot = "InventorySlot";
    public const string InventoryItem = "InventoryItem";
    public const string LineTarget = "LineTarget";
}
