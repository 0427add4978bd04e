namespace Qorv.Learn.Admin;

/// <summary>One entry of the console's side menu.</summary>
public sealed record NavItem(string Title, string Href, string Icon, bool AdminOnly = false);

/// <summary>The side menu, in order. A new page adds its entry here (see docs/console.md).</summary>
public static class Navigation
{
    public static readonly IReadOnlyList<NavItem> Items =
    [
        new("概览", "/admin/home", "home"),
        new("班级", "/admin/classes", "classes"),
        new("学生", "/admin/students", "students"),
        new("导入学生", "/admin/import", "import"),
        new("职员", "/admin/staff", "staff", AdminOnly: true),
        new("审计日志", "/admin/audit", "audit", AdminOnly: true),
    ];
}
