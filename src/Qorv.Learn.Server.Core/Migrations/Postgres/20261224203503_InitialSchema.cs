using System;
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Qorv.Learn.Server.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class InitialSchema : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "AccessToken",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    tokenHash = table.Column<string>(type: "text", nullable: false),
                    tokenType = table.Column<string>(type: "text", nullable: false),
                    studentId = table.Column<int>(type: "integer", nullable: false),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    expiresAt = table.Column<DateTime>(type: "timestamp without time zone", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_AccessToken", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "Banner",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    bannerName = table.Column<string>(type: "text", nullable: true),
                    imgurl = table.Column<string>(type: "text", nullable: true),
                    url = table.Column<string>(type: "text", nullable: true),
                    status = table.Column<string>(type: "text", nullable: true),
                    sort = table.Column<int>(type: "integer", nullable: false),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    modifyBy = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Banner", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "Category",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    name = table.Column<string>(type: "text", nullable: true),
                    parentId = table.Column<int>(type: "integer", nullable: false),
                    type = table.Column<int>(type: "integer", nullable: false),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    category = table.Column<int>(type: "integer", nullable: false),
                    path = table.Column<string>(type: "text", nullable: true),
                    delFlag = table.Column<string>(type: "text", nullable: true),
                    disabled = table.Column<bool>(type: "boolean", nullable: false),
                    isLeaf = table.Column<bool>(type: "boolean", nullable: false),
                    parentName = table.Column<string>(type: "text", nullable: true),
                    sortOrder = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Category", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "ClassInfo",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    name = table.Column<string>(type: "text", nullable: true),
                    professionId = table.Column<int>(type: "integer", nullable: false),
                    professions = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_ClassInfo", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "Course",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    courseName = table.Column<string>(type: "text", nullable: true),
                    module = table.Column<int>(type: "integer", nullable: false),
                    classify = table.Column<string>(type: "text", nullable: true),
                    classifyName = table.Column<string>(type: "text", nullable: true),
                    coverUrl = table.Column<string>(type: "text", nullable: true),
                    courseIntro = table.Column<string>(type: "text", nullable: true),
                    keyword = table.Column<string>(type: "text", nullable: true),
                    attachmentAddress = table.Column<string>(type: "text", nullable: true),
                    copyWriterContent = table.Column<string>(type: "text", nullable: true),
                    qrCodeAddress = table.Column<string>(type: "text", nullable: true),
                    browseNumber = table.Column<int>(type: "integer", nullable: false),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyBy = table.Column<int>(type: "integer", nullable: false),
                    startCreateTime = table.Column<int>(type: "integer", nullable: false),
                    endCreateTime = table.Column<int>(type: "integer", nullable: false),
                    time = table.Column<double>(type: "double precision", nullable: false),
                    progress = table.Column<string>(type: "text", nullable: true),
                    studentName = table.Column<int>(type: "integer", nullable: false),
                    studentNum = table.Column<int>(type: "integer", nullable: false),
                    grade = table.Column<int>(type: "integer", nullable: false),
                    className = table.Column<int>(type: "integer", nullable: false),
                    profession = table.Column<string>(type: "text", nullable: true),
                    minuteTime = table.Column<double>(type: "double precision", nullable: false),
                    sortType = table.Column<int>(type: "integer", nullable: false),
                    catalogCount = table.Column<int>(type: "integer", nullable: false),
                    studentId = table.Column<int>(type: "integer", nullable: false),
                    queryType = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Course", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "CourseCatalog",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    courseId = table.Column<int>(type: "integer", nullable: false),
                    courseForms = table.Column<string>(type: "text", nullable: true),
                    attachmentAddress = table.Column<string>(type: "text", nullable: true),
                    coverUrl = table.Column<string>(type: "text", nullable: true),
                    copyWriterContent = table.Column<string>(type: "text", nullable: true),
                    sort = table.Column<int>(type: "integer", nullable: false),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    modifyBy = table.Column<int>(type: "integer", nullable: false),
                    name = table.Column<string>(type: "text", nullable: true),
                    finishTime = table.Column<int>(type: "integer", nullable: false),
                    parentId = table.Column<int>(type: "integer", nullable: true),
                    leaf = table.Column<bool>(type: "boolean", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_CourseCatalog", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "DailySignIn",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    studentId = table.Column<int>(type: "integer", nullable: false),
                    day = table.Column<string>(type: "text", nullable: false),
                    points = table.Column<int>(type: "integer", nullable: false),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_DailySignIn", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "Examination",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:IdentitySequenceOptions", "'100001', '1', '', '', 'False', '1'")
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    type = table.Column<string>(type: "text", nullable: true),
                    testTime = table.Column<string>(type: "text", nullable: true),
                    testTimeFormat = table.Column<string>(type: "text", nullable: true),
                    testScore = table.Column<int>(type: "integer", nullable: false),
                    completeFlag = table.Column<string>(type: "text", nullable: true),
                    paperId = table.Column<int>(type: "integer", nullable: false),
                    studentId = table.Column<int>(type: "integer", nullable: false),
                    integral = table.Column<int>(type: "integer", nullable: false),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    modifyBy = table.Column<int>(type: "integer", nullable: false),
                    examinationName = table.Column<string>(type: "text", nullable: true),
                    studentName = table.Column<string>(type: "text", nullable: true),
                    studentNum = table.Column<string>(type: "text", nullable: true),
                    grade = table.Column<string>(type: "text", nullable: true),
                    className = table.Column<string>(type: "text", nullable: true),
                    profession = table.Column<string>(type: "text", nullable: true),
                    teacherId = table.Column<int>(type: "integer", nullable: false),
                    passFlag = table.Column<int>(type: "integer", nullable: false),
                    startCreateTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    endCreateTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    minuteTime = table.Column<double>(type: "double precision", nullable: false),
                    examinationTimeStart = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    examinationTimeEnd = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    examinationMode = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Examination", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "ExaminationPaper",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    examinationName = table.Column<string>(type: "text", nullable: true),
                    examinationTimeStart = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    examinationMode = table.Column<string>(type: "text", nullable: true),
                    examinationExplain = table.Column<string>(type: "text", nullable: true),
                    questionType = table.Column<string>(type: "text", nullable: true),
                    knowledgePoint = table.Column<string>(type: "text", nullable: true),
                    module = table.Column<string>(type: "text", nullable: true),
                    classify = table.Column<string>(type: "text", nullable: true),
                    type = table.Column<string>(type: "text", nullable: true),
                    examinationScore = table.Column<string>(type: "text", nullable: true),
                    passScore = table.Column<int>(type: "integer", nullable: false),
                    totalScore = table.Column<int>(type: "integer", nullable: false),
                    totalNum = table.Column<int>(type: "integer", nullable: false),
                    expectTime = table.Column<string>(type: "text", nullable: true),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    modifyBy = table.Column<int>(type: "integer", nullable: false),
                    delFlag = table.Column<int>(type: "integer", nullable: false),
                    examinationTimeEnd = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    startCreateTime = table.Column<string>(type: "text", nullable: true),
                    endCreateTime = table.Column<string>(type: "text", nullable: true),
                    className = table.Column<string>(type: "text", nullable: true),
                    profession = table.Column<string>(type: "text", nullable: true),
                    titleImg = table.Column<string>(type: "text", nullable: true),
                    knowledgePointName = table.Column<string>(type: "text", nullable: true),
                    flag = table.Column<int>(type: "integer", nullable: false),
                    must = table.Column<int>(type: "integer", nullable: false),
                    studentClassName = table.Column<string>(type: "text", nullable: true),
                    paperType = table.Column<int>(type: "integer", nullable: false),
                    studentProfession = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_ExaminationPaper", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "ExaminationResult",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    examinationId = table.Column<int>(type: "integer", nullable: false),
                    examinationQuestionId = table.Column<int>(type: "integer", nullable: false),
                    answer = table.Column<string>(type: "text", nullable: true),
                    correctFlag = table.Column<string>(type: "text", nullable: true),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyBy = table.Column<int>(type: "integer", nullable: false),
                    fraction = table.Column<int>(type: "integer", nullable: false),
                    sort = table.Column<int>(type: "integer", nullable: false),
                    randomOrder = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_ExaminationResult", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "Integral",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    studentId = table.Column<int>(type: "integer", nullable: false),
                    studentName = table.Column<string>(type: "text", nullable: true),
                    classYear = table.Column<string>(type: "text", nullable: true),
                    className = table.Column<string>(type: "text", nullable: true),
                    teacherName = table.Column<string>(type: "text", nullable: true),
                    integralExplain = table.Column<string>(type: "text", nullable: true),
                    integralAmount = table.Column<int>(type: "integer", nullable: false),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createTimeStr = table.Column<string>(type: "text", nullable: true),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyBy = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Integral", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "Message",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    createByName = table.Column<string>(type: "text", nullable: true),
                    createTime = table.Column<string>(type: "text", nullable: true),
                    delFlag = table.Column<string>(type: "text", nullable: true),
                    examinationId = table.Column<int>(type: "integer", nullable: false),
                    modifyBy = table.Column<int>(type: "integer", nullable: false),
                    modifyTime = table.Column<string>(type: "text", nullable: true),
                    remark = table.Column<string>(type: "text", nullable: true),
                    status = table.Column<int>(type: "integer", nullable: false),
                    userId = table.Column<int>(type: "integer", nullable: false),
                    userName = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Message", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "Mistakes",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    examinationQuestionId = table.Column<int>(type: "integer", nullable: false),
                    studentId = table.Column<int>(type: "integer", nullable: false),
                    wrongAnswer = table.Column<string>(type: "text", nullable: true),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyBy = table.Column<int>(type: "integer", nullable: false),
                    delFlag = table.Column<int>(type: "integer", nullable: false),
                    questionType = table.Column<string>(type: "text", nullable: true),
                    difficulty = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Mistakes", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "MyCollection",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    type = table.Column<string>(type: "text", nullable: true),
                    studentId = table.Column<int>(type: "integer", nullable: false),
                    tagId = table.Column<int>(type: "integer", nullable: false),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyBy = table.Column<int>(type: "integer", nullable: false),
                    questionType = table.Column<string>(type: "text", nullable: true),
                    difficulty = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_MyCollection", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "PaperModule",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    examinationPaperId = table.Column<int>(type: "integer", nullable: false),
                    moduleId = table.Column<int>(type: "integer", nullable: false),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyBy = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_PaperModule", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "Profession",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    name = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Profession", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "professional",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    name = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_professional", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "QuestionBank",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    questionType = table.Column<string>(type: "text", nullable: true),
                    questionTypeName = table.Column<string>(type: "text", nullable: true),
                    difficulty = table.Column<string>(type: "text", nullable: true),
                    knowledgePointOne = table.Column<int>(type: "integer", nullable: false),
                    knowledgePointTwo = table.Column<int>(type: "integer", nullable: false),
                    knowledgePointThree = table.Column<int>(type: "integer", nullable: false),
                    knowledgePointIds = table.Column<string>(type: "text", nullable: true),
                    knowledgePointNames = table.Column<string>(type: "text", nullable: true),
                    questionStem = table.Column<string>(type: "text", nullable: true),
                    questionStemImg = table.Column<string>(type: "text", nullable: true),
                    optionA = table.Column<string>(type: "text", nullable: true),
                    optionB = table.Column<string>(type: "text", nullable: true),
                    optionC = table.Column<string>(type: "text", nullable: true),
                    optionD = table.Column<string>(type: "text", nullable: true),
                    optionE = table.Column<string>(type: "text", nullable: true),
                    answer = table.Column<string>(type: "text", nullable: true),
                    analyticalDescription = table.Column<string>(type: "text", nullable: true),
                    availableFlag = table.Column<string>(type: "text", nullable: true),
                    delFlag = table.Column<string>(type: "text", nullable: true),
                    createTime = table.Column<string>(type: "text", nullable: true),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    modifyTime = table.Column<string>(type: "text", nullable: true),
                    modifyBy = table.Column<int>(type: "integer", nullable: false),
                    category = table.Column<int>(type: "integer", nullable: false),
                    score = table.Column<int>(type: "integer", nullable: false),
                    randomOrder = table.Column<string>(type: "text", nullable: true),
                    strokeRect = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_QuestionBank", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "QuestionSetting",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    examinationId = table.Column<int>(type: "integer", nullable: false),
                    questionType = table.Column<string>(type: "text", nullable: true),
                    easyNum = table.Column<int>(type: "integer", nullable: false),
                    commonNum = table.Column<int>(type: "integer", nullable: false),
                    difficultNum = table.Column<int>(type: "integer", nullable: false),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyBy = table.Column<int>(type: "integer", nullable: false),
                    score = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_QuestionSetting", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "ResourceCenter",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    resourceName = table.Column<string>(type: "text", nullable: true),
                    module = table.Column<string>(type: "text", nullable: true),
                    classify = table.Column<string>(type: "text", nullable: true),
                    classifyName = table.Column<string>(type: "text", nullable: true),
                    courseForms = table.Column<string>(type: "text", nullable: true),
                    coverUrl = table.Column<string>(type: "text", nullable: true),
                    resourceProfile = table.Column<string>(type: "text", nullable: true),
                    keyword = table.Column<string>(type: "text", nullable: true),
                    attachmentAddress = table.Column<string>(type: "text", nullable: true),
                    copyWriterContent = table.Column<string>(type: "text", nullable: true),
                    qrCodeAddress = table.Column<string>(type: "text", nullable: true),
                    browseNumber = table.Column<int>(type: "integer", nullable: false),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    modifyBy = table.Column<int>(type: "integer", nullable: false),
                    startCreateTime = table.Column<string>(type: "text", nullable: true),
                    endCreateTime = table.Column<string>(type: "text", nullable: true),
                    time = table.Column<double>(type: "double precision", nullable: false),
                    teacherName = table.Column<string>(type: "text", nullable: true),
                    learningNumber = table.Column<int>(type: "integer", nullable: false),
                    sortType = table.Column<int>(type: "integer", nullable: false),
                    studentId = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_ResourceCenter", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "ScanLoginCode",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    code = table.Column<string>(type: "text", nullable: false),
                    status = table.Column<int>(type: "integer", nullable: false),
                    studentId = table.Column<int>(type: "integer", nullable: false),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    expiresAt = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_ScanLoginCode", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "Student",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    studentNum = table.Column<string>(type: "text", nullable: true),
                    name = table.Column<string>(type: "text", nullable: true),
                    grade = table.Column<string>(type: "text", nullable: true),
                    className = table.Column<int>(type: "integer", nullable: false),
                    className1 = table.Column<string>(type: "text", nullable: true),
                    profession = table.Column<int>(type: "integer", nullable: false),
                    avatar = table.Column<string>(type: "text", nullable: true),
                    phone = table.Column<string>(type: "text", nullable: true),
                    email = table.Column<string>(type: "text", nullable: true),
                    integrate = table.Column<int>(type: "integer", nullable: false),
                    teacherId = table.Column<int>(type: "integer", nullable: false),
                    delFlag = table.Column<string>(type: "text", nullable: true),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    modifyBy = table.Column<int>(type: "integer", nullable: false),
                    account = table.Column<string>(type: "text", nullable: false),
                    passwordHash = table.Column<string>(type: "text", nullable: false),
                    passwordSalt = table.Column<string>(type: "text", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Student", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "StudentTime",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    type = table.Column<string>(type: "text", nullable: true),
                    time = table.Column<int>(type: "integer", nullable: false),
                    startDate = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    endDate = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    studentId = table.Column<int>(type: "integer", nullable: false),
                    typeId = table.Column<int>(type: "integer", nullable: false),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyBy = table.Column<int>(type: "integer", nullable: false),
                    queryStartTime = table.Column<string>(type: "text", nullable: true),
                    queryEndTime = table.Column<string>(type: "text", nullable: true),
                    learnTime = table.Column<string>(type: "text", nullable: true),
                    totalTime = table.Column<double>(type: "double precision", nullable: false),
                    courseId = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_StudentTime", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "StudyProgress",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    studentId = table.Column<int>(type: "integer", nullable: false),
                    courseId = table.Column<int>(type: "integer", nullable: false),
                    catalogId = table.Column<int>(type: "integer", nullable: false),
                    checkVideoTime = table.Column<int>(type: "integer", nullable: false),
                    completeFlag = table.Column<string>(type: "text", nullable: true),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyBy = table.Column<int>(type: "integer", nullable: false),
                    seconds = table.Column<int>(type: "integer", nullable: false),
                    endTime = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_StudyProgress", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "SubscribeCourse",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    studentId = table.Column<int>(type: "integer", nullable: false),
                    courseId = table.Column<int>(type: "integer", nullable: false),
                    progress = table.Column<string>(type: "text", nullable: true),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyBy = table.Column<int>(type: "integer", nullable: false),
                    teacherId = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_SubscribeCourse", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "SystemSettings",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    explain = table.Column<string>(type: "text", nullable: true),
                    easyAnswerTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    commonAnswerTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    difficultAnswerTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyBy = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_SystemSettings", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "SysUser",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    name = table.Column<string>(type: "text", nullable: true),
                    username = table.Column<string>(type: "text", nullable: true),
                    password = table.Column<string>(type: "text", nullable: true),
                    deptId = table.Column<int>(type: "integer", nullable: false),
                    deptName = table.Column<string>(type: "text", nullable: true),
                    orgId = table.Column<string>(type: "text", nullable: true),
                    email = table.Column<string>(type: "text", nullable: true),
                    mobile = table.Column<string>(type: "text", nullable: true),
                    avatar = table.Column<string>(type: "text", nullable: true),
                    teacherNum = table.Column<string>(type: "text", nullable: true),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    delFlag = table.Column<string>(type: "text", nullable: true),
                    className = table.Column<string>(type: "text", nullable: true),
                    profession = table.Column<string>(type: "text", nullable: true),
                    classNameStr = table.Column<string>(type: "text", nullable: true),
                    professionStr = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_SysUser", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "TestQuestion",
                columns: table => new
                {
                    id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    examinationPaperId = table.Column<int>(type: "integer", nullable: false),
                    questionBankId = table.Column<int>(type: "integer", nullable: false),
                    fraction = table.Column<int>(type: "integer", nullable: false),
                    createTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    createBy = table.Column<int>(type: "integer", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "timestamp without time zone", nullable: false),
                    modifyBy = table.Column<int>(type: "integer", nullable: false),
                    sort = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_TestQuestion", x => x.id);
                });

            migrationBuilder.CreateIndex(
                name: "IX_AccessToken_tokenHash",
                table: "AccessToken",
                column: "tokenHash",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_Category_parentId",
                table: "Category",
                column: "parentId");

            migrationBuilder.CreateIndex(
                name: "IX_Course_module",
                table: "Course",
                column: "module");

            migrationBuilder.CreateIndex(
                name: "IX_CourseCatalog_courseId",
                table: "CourseCatalog",
                column: "courseId");

            migrationBuilder.CreateIndex(
                name: "IX_DailySignIn_studentId_day",
                table: "DailySignIn",
                columns: new[] { "studentId", "day" },
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_Examination_studentId_paperId",
                table: "Examination",
                columns: new[] { "studentId", "paperId" });

            migrationBuilder.CreateIndex(
                name: "IX_ExaminationResult_examinationId",
                table: "ExaminationResult",
                column: "examinationId");

            migrationBuilder.CreateIndex(
                name: "IX_Integral_studentId",
                table: "Integral",
                column: "studentId");

            migrationBuilder.CreateIndex(
                name: "IX_Message_userId",
                table: "Message",
                column: "userId");

            migrationBuilder.CreateIndex(
                name: "IX_Mistakes_studentId_examinationQuestionId",
                table: "Mistakes",
                columns: new[] { "studentId", "examinationQuestionId" });

            migrationBuilder.CreateIndex(
                name: "IX_MyCollection_studentId_type_tagId",
                table: "MyCollection",
                columns: new[] { "studentId", "type", "tagId" },
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_ScanLoginCode_code",
                table: "ScanLoginCode",
                column: "code",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_Student_account",
                table: "Student",
                column: "account",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_StudentTime_studentId_type",
                table: "StudentTime",
                columns: new[] { "studentId", "type" });

            migrationBuilder.CreateIndex(
                name: "IX_SubscribeCourse_studentId_courseId",
                table: "SubscribeCourse",
                columns: new[] { "studentId", "courseId" },
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_TestQuestion_examinationPaperId",
                table: "TestQuestion",
                column: "examinationPaperId");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "AccessToken");

            migrationBuilder.DropTable(
                name: "Banner");

            migrationBuilder.DropTable(
                name: "Category");

            migrationBuilder.DropTable(
                name: "ClassInfo");

            migrationBuilder.DropTable(
                name: "Course");

            migrationBuilder.DropTable(
                name: "CourseCatalog");

            migrationBuilder.DropTable(
                name: "DailySignIn");

            migrationBuilder.DropTable(
                name: "Examination");

            migrationBuilder.DropTable(
                name: "ExaminationPaper");

            migrationBuilder.DropTable(
                name: "ExaminationResult");

            migrationBuilder.DropTable(
                name: "Integral");

            migrationBuilder.DropTable(
                name: "Message");

            migrationBuilder.DropTable(
                name: "Mistakes");

            migrationBuilder.DropTable(
                name: "MyCollection");

            migrationBuilder.DropTable(
                name: "PaperModule");

            migrationBuilder.DropTable(
                name: "Profession");

            migrationBuilder.DropTable(
                name: "professional");

            migrationBuilder.DropTable(
                name: "QuestionBank");

            migrationBuilder.DropTable(
                name: "QuestionSetting");

            migrationBuilder.DropTable(
                name: "ResourceCenter");

            migrationBuilder.DropTable(
                name: "ScanLoginCode");

            migrationBuilder.DropTable(
                name: "Student");

            migrationBuilder.DropTable(
                name: "StudentTime");

            migrationBuilder.DropTable(
                name: "StudyProgress");

            migrationBuilder.DropTable(
                name: "SubscribeCourse");

            migrationBuilder.DropTable(
                name: "SystemSettings");

            migrationBuilder.DropTable(
                name: "SysUser");

            migrationBuilder.DropTable(
                name: "TestQuestion");
        }
    }
}
