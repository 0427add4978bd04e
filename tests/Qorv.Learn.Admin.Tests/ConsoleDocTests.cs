namespace Qorv.Learn.Admin.Tests;

/// <summary>The first code block of docs/console.md runs as it stands.</summary>
[Collection(Scripts)]
public sealed class ConsoleDocTests
{
    /// <summary>The docs' scripts build the server: one at a time, so two builds never write the same files.</summary>
    public const string Scripts = "docs/console.md scripts";

    [Fact]
    public async Task The_console_docs_first_script_imports_the_sample_class_and_prints_it()
    {
        var lines = await DocScript.RunAsync(heading: null, port: 20380);
        Assert.Equal(
        [
            "已添加管理员 chief",
            "2027001 陈一鸣 安全工程3班", "2027002 李思琪 安全工程3班", "2027003 王浩然 安全工程3班", "2027004 张雨桐 安全工程3班",
            "2027101 刘子涵 应急管理2班", "2027102 赵欣怡 应急管理2班", "2027103 孙嘉诚 应急管理2班", "2027104 周若曦 应急管理2班",
        ], lines);
    }

    internal static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Qorv.Learn.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the checkout was not found above " + AppContext.BaseDirectory);
    }
}
