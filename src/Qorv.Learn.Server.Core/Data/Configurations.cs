/*
 * Tells EF Core how the records map to tables: table names, indexes, unique rules, text lengths
 * and the odd explicit key. EF Core calls Configure on the base class, which names the table and
 * then hands the same builder to the subclass's Configure2. A subclass with an empty body takes
 * everything else from EF Core's conventions, such as a property called id becoming the primary
 * key. What is set here is part of the database schema, so a change needs a migration before the
 * tables follow it.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Qorv.Learn.Server.Data;

// One configuration per table. Tables are named after their record; most need nothing but that.

internal abstract class RecordConfiguration<T> : IEntityTypeConfiguration<T> where T : class
{
    /// <summary>
    /// Not virtual, so a subclass cannot skip the table naming by accident; its own settings belong
    /// in Configure2.
    /// </summary>
    public void Configure(EntityTypeBuilder<T> builder)
    {
        // The class name is the table name, letter case included, so renaming a record class
        // renames its table. Raw SQL that spells the name out, like that of AttemptCounts, must
        // then change with it.
        builder.ToTable(typeof(T).Name);
        // Runs after ToTable, so a setting made in an override wins over the default name.
        Configure2(builder);
    }

    protected virtual void Configure2(EntityTypeBuilder<T> builder) { }
}

internal sealed class CourseConfiguration : RecordConfiguration<Course>
{
    protected override void Configure2(EntityTypeBuilder<Course> b) => b.HasIndex(x => x.module);
}

internal sealed class CourseCatalogConfiguration : RecordConfiguration<CourseCatalog>
{
    protected override void Configure2(EntityTypeBuilder<CourseCatalog> b) => b.HasIndex(x => x.courseId);
}

internal sealed class ResourceCenterConfiguration : RecordConfiguration<ResourceCenter> { }

internal sealed class CategoryConfiguration : RecordConfiguration<Category>
{
    /// <summary>
    /// A plain column index, not a relationship: Category.children is NotMapped, so EF Core derives
    /// no parent link from it.
    /// </summary>
    protected override void Configure2(EntityTypeBuilder<Category> b) => b.HasIndex(x => x.parentId);
}

internal sealed class BannerConfiguration : RecordConfiguration<Banner> { }

internal sealed class MessageConfiguration : RecordConfiguration<Message>
{
    protected override void Configure2(EntityTypeBuilder<Message> b) => b.HasIndex(x => x.userId);
}

internal sealed class StudentConfiguration : RecordConfiguration<Student>
{
    /// <summary>
    /// In the ranking index the flags of IsDescending pair with the columns by position: highest
    /// integrate first, then lowest id among equals. Rows (50, id 3), (50, id 7) and (40, id 1)
    /// stand in just that order.
    /// </summary>
    protected override void Configure2(EntityTypeBuilder<Student> b)
    {
        b.HasIndex(x => x.account).IsUnique();
        // The points ranking reads the first ten of this order.
        b.HasIndex(x => new { x.integrate, x.id }).IsDescending(true, false);
        // The console's class and student lists: a class's students, and the list in 学号 order.
        b.HasIndex(x => x.className);
        b.HasIndex(x => x.studentNum);
    }
}

internal sealed class SysUserConfiguration : RecordConfiguration<SysUser> { }
internal sealed class ClassInfoConfiguration : RecordConfiguration<ClassInfo> { }
internal sealed class ProfessionConfiguration : RecordConfiguration<Profession> { }
/// <summary>
/// The record's name starts with a small letter, and so does its table: "professional", apart from
/// "Profession".
/// </summary>
internal sealed class ProfessionalConfiguration : RecordConfiguration<professional> { }

internal sealed class IntegralConfiguration : RecordConfiguration<Integral>
{
    protected override void Configure2(EntityTypeBuilder<Integral> b) => b.HasIndex(x => x.studentId);
}

internal sealed class StudentTimeConfiguration : RecordConfiguration<StudentTime>
{
    /// <summary>
    /// Led by studentId, the index serves a search by student alone or by student and type, but not
    /// well by type alone.
    /// </summary>
    protected override void Configure2(EntityTypeBuilder<StudentTime> b) => b.HasIndex(x => new { x.studentId, x.type });
}

internal sealed class StudyProgressConfiguration : RecordConfiguration<StudyProgress> { }

internal sealed class SubscribeCourseConfiguration : RecordConfiguration<SubscribeCourse>
{
    /// <summary>
    /// A second row for the same student and course makes SaveChanges throw, even when two requests
    /// insert at once.
    /// </summary>
    protected override void Configure2(EntityTypeBuilder<SubscribeCourse> b) =>
        b.HasIndex(x => new { x.studentId, x.courseId }).IsUnique();
}

internal sealed class MyCollectionConfiguration : RecordConfiguration<MyCollection>
{
    // One row per (student, kind, item): adding twice keeps one.
    protected override void Configure2(EntityTypeBuilder<MyCollection> b) =>
        b.HasIndex(x => new { x.studentId, x.type, x.tagId }).IsUnique();
}

internal sealed class SystemSettingsConfiguration : RecordConfiguration<SystemSettings> { }
internal sealed class QuestionBankConfiguration : RecordConfiguration<QuestionBank>
{
    protected override void Configure2(EntityTypeBuilder<QuestionBank> b) => b.HasIndex(x => x.bankId);
}

internal sealed class ExaminationPaperConfiguration : RecordConfiguration<ExaminationPaper> { }

internal sealed class ExaminationConfiguration : RecordConfiguration<Examination>
{
    protected override void Configure2(EntityTypeBuilder<Examination> b)
    {
        b.HasIndex(x => new { x.studentId, x.paperId });
        // A student's attempts newest first, a page at a time; my exams (type "2", finished, and the app's tab of one
        // examinationMode) paged from an index whatever the number of attempts (its total comes from AttemptCount).
        b.HasIndex(x => new { x.studentId, x.id });
        // The columns compared for equality come first and id last, so matching rows already lie
        // in id order and a page needs no sort.
        b.HasIndex(x => new { x.studentId, x.type, x.completeFlag, x.id });
        // Does not replace the index above: with no mode given, its rows would come grouped by
        // examinationMode, so mode 1's id 9 before mode 2's id 4.
        b.HasIndex(x => new { x.studentId, x.type, x.completeFlag, x.examinationMode, x.id });
        // An attempt key names one sitting of one paper: the same key on another paper is another attempt.
        b.HasIndex(x => new { x.studentId, x.paperId, x.attemptKey }).IsUnique();
        // A paper's results in the staff console: its attempts found, and numbered by score, from the index alone.
        b.HasIndex(x => new { x.paperId, x.testScore, x.id });
        // Applies to ids the database generates, through an option of the PostgreSQL provider;
        // SQLite does not use it.
        b.Property(x => x.id).HasIdentityOptions(startValue: LearnDbContext.FirstExaminationId);
    }
}

internal sealed class ExaminationResultConfiguration : RecordConfiguration<ExaminationResult>
{
    protected override void Configure2(EntityTypeBuilder<ExaminationResult> b) => b.HasIndex(x => x.examinationId);
}

internal sealed class MistakesConfiguration : RecordConfiguration<Mistakes>
{
    /// <summary>
    /// Not unique, so the database accepts several rows for one student and question.
    /// </summary>
    protected override void Configure2(EntityTypeBuilder<Mistakes> b) =>
        b.HasIndex(x => new { x.studentId, x.examinationQuestionId });
}

internal sealed class QuestionSettingConfiguration : RecordConfiguration<QuestionSetting> { }
internal sealed class PaperModuleConfiguration : RecordConfiguration<PaperModule> { }

internal sealed class TestQuestionConfiguration : RecordConfiguration<TestQuestion>
{
    protected override void Configure2(EntityTypeBuilder<TestQuestion> b) => b.HasIndex(x => x.examinationPaperId);
}

internal sealed class AccessTokenConfiguration : RecordConfiguration<AccessToken>
{
    protected override void Configure2(EntityTypeBuilder<AccessToken> b) => b.HasIndex(x => x.tokenHash).IsUnique();
}

internal sealed class DailySignInConfiguration : RecordConfiguration<DailySignIn>
{
    /// <summary>
    /// The database itself holds a student to one row per day: of two simultaneous inserts, one
    /// fails.
    /// </summary>
    protected override void Configure2(EntityTypeBuilder<DailySignIn> b) =>
        b.HasIndex(x => new { x.studentId, x.day }).IsUnique();
}

internal sealed class ScanLoginCodeConfiguration : RecordConfiguration<ScanLoginCode>
{
    protected override void Configure2(EntityTypeBuilder<ScanLoginCode> b) => b.HasIndex(x => x.code).IsUnique();
}

internal sealed class StaffAccountConfiguration : RecordConfiguration<StaffAccount>
{
    protected override void Configure2(EntityTypeBuilder<StaffAccount> b)
    {
        b.HasIndex(x => x.account).IsUnique();
        // EF Core does not check the length before saving. PostgreSQL rejects a longer text, while
        // SQLite stores it, so the limit has to be kept by the code that writes.
        b.Property(x => x.account).HasMaxLength(64);
        b.Property(x => x.name).HasMaxLength(32);
        b.Property(x => x.role).HasMaxLength(16);
    }
}

internal sealed class StaffClassConfiguration : RecordConfiguration<StaffClass>
{
    protected override void Configure2(EntityTypeBuilder<StaffClass> b) => b.HasIndex(x => new { x.staffId, x.classId }).IsUnique();
}

internal sealed class AuditEntryConfiguration : RecordConfiguration<AuditEntry>
{
    protected override void Configure2(EntityTypeBuilder<AuditEntry> b)
    {
        b.HasIndex(x => x.time);
        b.HasIndex(x => x.staffId);
        b.Property(x => x.action).HasMaxLength(32);
        b.Property(x => x.target).HasMaxLength(200);
        b.Property(x => x.before).HasMaxLength(1000);
        b.Property(x => x.after).HasMaxLength(1000);
    }
}

internal sealed class SignInFailureConfiguration : RecordConfiguration<SignInFailure>
{
    protected override void Configure2(EntityTypeBuilder<SignInFailure> b)
    {
        // Named explicitly because EF Core's conventions find a key only in a property called id
        // or the class name followed by id.
        b.HasKey(x => x.key);
        b.Property(x => x.key).HasMaxLength(200);
    }
}

internal sealed class MediaJobConfiguration : RecordConfiguration<MediaJob>
{
    protected override void Configure2(EntityTypeBuilder<MediaJob> b)
    {
        // An ownerId means something only together with its ownerKind; the pair is not unique, so
        // one owner can have several jobs.
        b.HasIndex(x => new { x.ownerKind, x.ownerId });
        b.HasIndex(x => x.state);
        b.Property(x => x.ownerKind).HasMaxLength(16);
        b.Property(x => x.sourcePath).HasMaxLength(255);
        b.Property(x => x.targetPath).HasMaxLength(255);
        b.Property(x => x.error).HasMaxLength(2000);
    }
}
