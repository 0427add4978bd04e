using Microsoft.EntityFrameworkCore;

namespace Qorv.Learn.Server.Data;

/// <summary>The school's database: the client's records plus the server's own tables. The server runs one of
/// the two provider kinds below; each has its own migrations (the SQL of the two databases differs).</summary>
public abstract class LearnDbContext(DbContextOptions options) : DbContext(options)
{
    public DbSet<Course> Course => Set<Course>();
    public DbSet<CourseCatalog> CourseCatalog => Set<CourseCatalog>();
    public DbSet<ResourceCenter> ResourceCenter => Set<ResourceCenter>();
    public DbSet<Category> Category => Set<Category>();
    public DbSet<Banner> Banner => Set<Banner>();
    public DbSet<Message> Message => Set<Message>();
    public DbSet<Student> Student => Set<Student>();
    public DbSet<SysUser> SysUser => Set<SysUser>();
    public DbSet<ClassInfo> ClassInfo => Set<ClassInfo>();
    public DbSet<Profession> Profession => Set<Profession>();
    public DbSet<professional> professional => Set<professional>();
    public DbSet<Integral> Integral => Set<Integral>();
    public DbSet<StudentTime> StudentTime => Set<StudentTime>();
    public DbSet<StudyProgress> StudyProgress => Set<StudyProgress>();
    public DbSet<SubscribeCourse> SubscribeCourse => Set<SubscribeCourse>();
    public DbSet<MyCollection> MyCollection => Set<MyCollection>();
    public DbSet<SystemSettings> SystemSettings => Set<SystemSettings>();
    public DbSet<QuestionBank> QuestionBank => Set<QuestionBank>();
    public DbSet<ExaminationPaper> ExaminationPaper => Set<ExaminationPaper>();
    public DbSet<Examination> Examination => Set<Examination>();
    public DbSet<AttemptCount> AttemptCount => Set<AttemptCount>();
    public DbSet<ExaminationResult> ExaminationResult => Set<ExaminationResult>();
    public DbSet<Mistakes> Mistakes => Set<Mistakes>();
    public DbSet<QuestionSetting> QuestionSetting => Set<QuestionSetting>();
    public DbSet<PaperModule> PaperModule => Set<PaperModule>();
    public DbSet<TestQuestion> TestQuestion => Set<TestQuestion>();
    public DbSet<AccessToken> AccessToken => Set<AccessToken>();
    public DbSet<DailySignIn> DailySignIn => Set<DailySignIn>();
    public DbSet<ScanLoginCode> ScanLoginCode => Set<ScanLoginCode>();
    public DbSet<StaffAccount> StaffAccount => Set<StaffAccount>();
    public DbSet<StaffClass> StaffClass => Set<StaffClass>();
    public DbSet<AuditEntry> AuditEntry => Set<AuditEntry>();
    public DbSet<SignInFailure> SignInFailure => Set<SignInFailure>();
    public DbSet<MediaJob> MediaJob => Set<MediaJob>();
    public DbSet<Bank> Bank => Set<Bank>();

    /// <summary>First id handed to an <see cref="Data.Examination"/>; keeps attempt ids apart from paper ids
    /// (the report call is given either).</summary>
    public const int FirstExaminationId = 100001;

    protected override void ConfigureConventions(ModelConfigurationBuilder configurationBuilder)
    {
        if (Database.ProviderName?.Contains("Npgsql", StringComparison.Ordinal) == true)
            configurationBuilder.Properties<DateTime>().HaveColumnType("timestamp without time zone");
    }

    protected override void OnModelCreating(ModelBuilder modelBuilder) =>
        modelBuilder.ApplyConfigurationsFromAssembly(typeof(LearnDbContext).Assembly);
}

/// <summary>The context on SQLite (migrations under Migrations/Sqlite).</summary>
public sealed class SqliteLearnDbContext(DbContextOptions<SqliteLearnDbContext> options) : LearnDbContext(options);

/// <summary>The context on PostgreSQL (migrations under Migrations/Postgres).</summary>
public sealed class PostgresLearnDbContext(DbContextOptions<PostgresLearnDbContext> options) : LearnDbContext(options);

/// <summary>For the dotnet-ef tool: "dotnet ef migrations add NAME --context SqliteLearnDbContext -o Migrations/Sqlite".</summary>
internal sealed class SqliteDesignFactory : Microsoft.EntityFrameworkCore.Design.IDesignTimeDbContextFactory<SqliteLearnDbContext>
{
    public SqliteLearnDbContext CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<SqliteLearnDbContext>().UseSqlite("Data Source=design-time.db").Options);
}

/// <summary>For the dotnet-ef tool (no server is contacted): "... --context PostgresLearnDbContext -o Migrations/Postgres".</summary>
internal sealed class PostgresDesignFactory : Microsoft.EntityFrameworkCore.Design.IDesignTimeDbContextFactory<PostgresLearnDbContext>
{
    public PostgresLearnDbContext CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<PostgresLearnDbContext>().UseNpgsql("Host=localhost;Database=design_time").Options);
}
