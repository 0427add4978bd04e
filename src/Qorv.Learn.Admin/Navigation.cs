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
        new("课程", "/admin/courses", "course"),
        new("资源", "/admin/resources", "resource"),
        new("题库", "/admin/banks", "bank"),
        new("试卷", "/admin/papers", "paper"),
        new("成绩", "/admin/results", "results"),
        new("模块与分类", "/admin/categories", "catalog"),
        new("横幅", "/admin/banners", "banner"),
        new("消息", "/admin/messages", "message"),
        new("职员", "/admin/staff", "staff", AdminOnly: true),
        new("审计日志", "/admin/audit", "audit", AdminOnly: true),
    ];
}
