namespace Qorv.Learn.Server.Data;

// The staff's question banks. A question (a QuestionBank record, named as the client names it) belongs to at most one
// bank; the seed's questions and those a paper was built with before banks existed belong to none and stay as they are.

/// <summary>A named bank of questions, optionally filed under a module and a category of the catalogue.</summary>
public sealed class Bank
{
    public const int MaxName = 200;

    public int id { get; set; }
    /// <summary>Unique; a bank made from a file's categories is named "bank/category/sub".</summary>
    public string name { get; set; } = "";
    /// <summary>The module (a top <see cref="Category"/>) the bank is filed under, if any.</summary>
    public int? moduleId { get; set; }
    /// <summary>The category (a <see cref="Category"/> below the module) the bank is filed under, if any.</summary>
    public int? categoryId { get; set; }
    public DateTime createTime { get; set; }
    public DateTime modifyTime { get; set; }
    /// <summary>The staff member who made it (0: the command line).</summary>
    public int createBy { get; set; }
}

internal sealed class BankConfiguration : RecordConfiguration<Bank>
{
    protected override void Configure2(Microsoft.EntityFrameworkCore.Metadata.Builders.EntityTypeBuilder<Bank> b)
    {
        b.HasIndex(x => x.name).IsUnique();
        b.Property(x => x.name).HasMaxLength(Bank.MaxName);
    }
}
