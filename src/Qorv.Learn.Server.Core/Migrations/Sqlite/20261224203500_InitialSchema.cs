/*
 * Builds the whole starting schema for SQLite and can take it down again. Up creates the tables,
 * then their indexes, and last sets the id counter of Examination, which has to wait until that
 * table exists. Each table has its own autoincrementing integer id, and no table declares a
 * foreign key, so columns such as studentId or courseId are plain numbers that the application
 * must keep valid. Down drops the tables, and their indexes go with them. Entity Framework records
 * applied migrations by id, so an edit here does not reach a database that already has this one.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Qorv.Learn.Server.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class InitialSchema : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Stores a hash in place of the token itself, so a lookup has to hash the presented
            // value the same way and search by the result. SQLite does not remove rows when
            // expiresAt passes; a reader must compare the time, and old rows stay until something
            // deletes them.
            migrationBuilder.CreateTable(
                name: "AccessToken",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    tokenHash = table.Column<string>(type: "TEXT", nullable: false),
                    tokenType = table.Column<string>(type: "TEXT", nullable: false),
                    studentId = table.Column<int>(type: "INTEGER", nullable: false),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    expiresAt = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    // A single INTEGER primary key is an alias for SQLite's own rowid, so finding
                    // a row by id needs no further index. The Autoincrement annotation on the
                    // column adds that the id of a deleted row is not handed out again.
                    table.PrimaryKey("PK_AccessToken", x => x.id);
                });

            // DateTime values are kept as TEXT with the year first, so comparing or sorting the
            // text gives time order. The columns that are not nullable have no database default,
            // so a hand-written insert must name them all or SQLite rejects the row; this holds
            // for the other tables here too.
            migrationBuilder.CreateTable(
                name: "Banner",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    bannerName = table.Column<string>(type: "TEXT", nullable: true),
                    imgurl = table.Column<string>(type: "TEXT", nullable: true),
                    url = table.Column<string>(type: "TEXT", nullable: true),
                    status = table.Column<string>(type: "TEXT", nullable: true),
                    sort = table.Column<int>(type: "INTEGER", nullable: false),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Banner", x => x.id);
                });

            // A tree kept in one table through parentId. That column cannot be null, so a category
            // without a parent still has to hold some number there. The parentName column is a
            // copy: renaming a parent does not change it in the child rows unless the application
            // writes them as well. The two bool columns are stored as INTEGER, 0 for false and 1
            // for true.
            migrationBuilder.CreateTable(
                name: "Category",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    name = table.Column<string>(type: "TEXT", nullable: true),
                    parentId = table.Column<int>(type: "INTEGER", nullable: false),
                    type = table.Column<int>(type: "INTEGER", nullable: false),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    category = table.Column<int>(type: "INTEGER", nullable: false),
                    path = table.Column<string>(type: "TEXT", nullable: true),
                    delFlag = table.Column<string>(type: "TEXT", nullable: true),
                    disabled = table.Column<bool>(type: "INTEGER", nullable: false),
                    isLeaf = table.Column<bool>(type: "INTEGER", nullable: false),
                    parentName = table.Column<string>(type: "TEXT", nullable: true),
                    sortOrder = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Category", x => x.id);
                });

            // A class carries both one professionId and a free text professions column. The
            // database does not tie the two together, so code that changes one has to decide what
            // happens to the other.
            migrationBuilder.CreateTable(
                name: "ClassInfo",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    name = table.Column<string>(type: "TEXT", nullable: true),
                    professionId = table.Column<int>(type: "INTEGER", nullable: false),
                    professions = table.Column<string>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_ClassInfo", x => x.id);
                });

            // Columns such as sortType, queryType, studentId, startCreateTime and endCreateTime
            // sit beside the course's own data and cannot be null, so an insert must give them a
            // number even when it has nothing to say. Types differ from like-named columns
            // elsewhere: className and module are integers here but text in ExaminationPaper, so a
            // value cannot be copied across without conversion. As progress is text, sorting by it
            // compares characters, which puts "100" before "50".
            migrationBuilder.CreateTable(
                name: "Course",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    courseName = table.Column<string>(type: "TEXT", nullable: true),
                    module = table.Column<int>(type: "INTEGER", nullable: false),
                    classify = table.Column<string>(type: "TEXT", nullable: true),
                    classifyName = table.Column<string>(type: "TEXT", nullable: true),
                    coverUrl = table.Column<string>(type: "TEXT", nullable: true),
                    courseIntro = table.Column<string>(type: "TEXT", nullable: true),
                    keyword = table.Column<string>(type: "TEXT", nullable: true),
                    attachmentAddress = table.Column<string>(type: "TEXT", nullable: true),
                    copyWriterContent = table.Column<string>(type: "TEXT", nullable: true),
                    qrCodeAddress = table.Column<string>(type: "TEXT", nullable: true),
                    browseNumber = table.Column<int>(type: "INTEGER", nullable: false),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false),
                    startCreateTime = table.Column<int>(type: "INTEGER", nullable: false),
                    endCreateTime = table.Column<int>(type: "INTEGER", nullable: false),
                    time = table.Column<double>(type: "REAL", nullable: false),
                    progress = table.Column<string>(type: "TEXT", nullable: true),
                    studentName = table.Column<int>(type: "INTEGER", nullable: false),
                    studentNum = table.Column<int>(type: "INTEGER", nullable: false),
                    grade = table.Column<int>(type: "INTEGER", nullable: false),
                    className = table.Column<int>(type: "INTEGER", nullable: false),
                    profession = table.Column<string>(type: "TEXT", nullable: true),
                    minuteTime = table.Column<double>(type: "REAL", nullable: false),
                    sortType = table.Column<int>(type: "INTEGER", nullable: false),
                    catalogCount = table.Column<int>(type: "INTEGER", nullable: false),
                    studentId = table.Column<int>(type: "INTEGER", nullable: false),
                    queryType = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Course", x => x.id);
                });

            // Entries of a course, tied to it by courseId and able to nest through parentId.
            // Unlike Category, parentId may be null here, so a query for entries without a parent
            // has to test for null, and a comparison with a number skips those rows. The order of
            // entries is an explicit sort number; nothing makes it unique within a course, so two
            // entries may share a position.
            migrationBuilder.CreateTable(
                name: "CourseCatalog",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    courseId = table.Column<int>(type: "INTEGER", nullable: false),
                    courseForms = table.Column<string>(type: "TEXT", nullable: true),
                    attachmentAddress = table.Column<string>(type: "TEXT", nullable: true),
                    coverUrl = table.Column<string>(type: "TEXT", nullable: true),
                    copyWriterContent = table.Column<string>(type: "TEXT", nullable: true),
                    sort = table.Column<int>(type: "INTEGER", nullable: false),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false),
                    name = table.Column<string>(type: "TEXT", nullable: true),
                    finishTime = table.Column<int>(type: "INTEGER", nullable: false),
                    parentId = table.Column<int>(type: "INTEGER", nullable: true),
                    leaf = table.Column<bool>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_CourseCatalog", x => x.id);
                });

            // One row for a sign-in, with the day held as required text apart from createTime.
            // Keeping the day in its own column is what lets an index limit a student to one row
            // for it; createTime differs from moment to moment and could not do that. The points
            // are stored with the row, so a later change to the amount given leaves earlier days
            // as they were.
            migrationBuilder.CreateTable(
                name: "DailySignIn",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    studentId = table.Column<int>(type: "INTEGER", nullable: false),
                    day = table.Column<string>(type: "TEXT", nullable: false),
                    points = table.Column<int>(type: "INTEGER", nullable: false),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_DailySignIn", x => x.id);
                });

            // One row for an attempt at a paper. Its id counter is set at the end of Up to
            // FirstExaminationId - 1, and SQLite gives the next row the stored number plus one:
            // 100000 stored makes the first id 100001. Paper ids count from 1, so the two ranges
            // stay apart until papers pass 100000. The constant is read when the migration runs,
            // so changing it affects only databases created later.
            migrationBuilder.CreateTable(
                name: "Examination",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    type = table.Column<string>(type: "TEXT", nullable: true),
                    testTime = table.Column<string>(type: "TEXT", nullable: true),
                    testTimeFormat = table.Column<string>(type: "TEXT", nullable: true),
                    testScore = table.Column<int>(type: "INTEGER", nullable: false),
                    completeFlag = table.Column<string>(type: "TEXT", nullable: true),
                    paperId = table.Column<int>(type: "INTEGER", nullable: false),
                    studentId = table.Column<int>(type: "INTEGER", nullable: false),
                    integral = table.Column<int>(type: "INTEGER", nullable: false),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false),
                    examinationName = table.Column<string>(type: "TEXT", nullable: true),
                    studentName = table.Column<string>(type: "TEXT", nullable: true),
                    studentNum = table.Column<string>(type: "TEXT", nullable: true),
                    grade = table.Column<string>(type: "TEXT", nullable: true),
                    className = table.Column<string>(type: "TEXT", nullable: true),
                    profession = table.Column<string>(type: "TEXT", nullable: true),
                    teacherId = table.Column<int>(type: "INTEGER", nullable: false),
                    passFlag = table.Column<int>(type: "INTEGER", nullable: false),
                    startCreateTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    endCreateTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    minuteTime = table.Column<double>(type: "REAL", nullable: false),
                    examinationTimeStart = table.Column<DateTime>(type: "TEXT", nullable: false),
                    examinationTimeEnd = table.Column<DateTime>(type: "TEXT", nullable: false),
                    examinationMode = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    // The student's name, number, grade and class are stored in the attempt beside
                    // studentId. With no link between the tables, a later edit of the Student row
                    // leaves these values unchanged.
                    table.PrimaryKey("PK_Examination", x => x.id);
                });

            // The paper itself, which attempts refer to by paperId. Both ends of the examination
            // time are required, so a paper with no time limit still has to store two dates. The
            // examinationMode column is text here and an integer in Examination, so the two cannot
            // be compared without conversion. Likewise examinationScore is nullable text while
            // passScore and totalScore are whole numbers, and only the latter two can be relied on
            // for numeric comparison.
            migrationBuilder.CreateTable(
                name: "ExaminationPaper",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    examinationName = table.Column<string>(type: "TEXT", nullable: true),
                    examinationTimeStart = table.Column<DateTime>(type: "TEXT", nullable: false),
                    examinationMode = table.Column<string>(type: "TEXT", nullable: true),
                    examinationExplain = table.Column<string>(type: "TEXT", nullable: true),
                    questionType = table.Column<string>(type: "TEXT", nullable: true),
                    knowledgePoint = table.Column<string>(type: "TEXT", nullable: true),
                    module = table.Column<string>(type: "TEXT", nullable: true),
                    classify = table.Column<string>(type: "TEXT", nullable: true),
                    type = table.Column<string>(type: "TEXT", nullable: true),
                    examinationScore = table.Column<string>(type: "TEXT", nullable: true),
                    passScore = table.Column<int>(type: "INTEGER", nullable: false),
                    totalScore = table.Column<int>(type: "INTEGER", nullable: false),
                    totalNum = table.Column<int>(type: "INTEGER", nullable: false),
                    expectTime = table.Column<string>(type: "TEXT", nullable: true),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false),
                    delFlag = table.Column<int>(type: "INTEGER", nullable: false),
                    examinationTimeEnd = table.Column<DateTime>(type: "TEXT", nullable: false),
                    startCreateTime = table.Column<string>(type: "TEXT", nullable: true),
                    endCreateTime = table.Column<string>(type: "TEXT", nullable: true),
                    className = table.Column<string>(type: "TEXT", nullable: true),
                    profession = table.Column<string>(type: "TEXT", nullable: true),
                    titleImg = table.Column<string>(type: "TEXT", nullable: true),
                    knowledgePointName = table.Column<string>(type: "TEXT", nullable: true),
                    flag = table.Column<int>(type: "INTEGER", nullable: false),
                    must = table.Column<int>(type: "INTEGER", nullable: false),
                    studentClassName = table.Column<string>(type: "TEXT", nullable: true),
                    paperType = table.Column<int>(type: "INTEGER", nullable: false),
                    studentProfession = table.Column<string>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    // Deletion can be marked through delFlag, an integer here though text in
                    // Category, Message, QuestionBank, Student and SysUser. A filter copied from
                    // one of those must change the type of the value it compares.
                    table.PrimaryKey("PK_ExaminationPaper", x => x.id);
                });

            // One answer within an attempt, found through examinationId. The mark in fraction is a
            // whole number, so half marks have no place in this column. Both sort and randomOrder
            // are stored with the answer, so the order belongs to the attempt and not to the
            // question.
            migrationBuilder.CreateTable(
                name: "ExaminationResult",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    examinationId = table.Column<int>(type: "INTEGER", nullable: false),
                    examinationQuestionId = table.Column<int>(type: "INTEGER", nullable: false),
                    answer = table.Column<string>(type: "TEXT", nullable: true),
                    correctFlag = table.Column<string>(type: "TEXT", nullable: true),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false),
                    fraction = table.Column<int>(type: "INTEGER", nullable: false),
                    sort = table.Column<int>(type: "INTEGER", nullable: false),
                    randomOrder = table.Column<string>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    // Nothing but the id is unique here. Two rows for the same examinationId and
                    // examinationQuestionId are accepted, so code that saves an answer again has
                    // to find and update the earlier row if it wants to keep one.
                    table.PrimaryKey("PK_ExaminationResult", x => x.id);
                });

            // A ledger of point entries for a student, with the amount as a signed whole number:
            // rows of 5, 10 and -3 add up to 12. Student also has an integrate column, and no
            // trigger or constraint connects it to these rows. The creation time appears twice, as
            // a date and as createTimeStr, so a correction to one does not carry over to the
            // other.
            migrationBuilder.CreateTable(
                name: "Integral",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    studentId = table.Column<int>(type: "INTEGER", nullable: false),
                    studentName = table.Column<string>(type: "TEXT", nullable: true),
                    classYear = table.Column<string>(type: "TEXT", nullable: true),
                    className = table.Column<string>(type: "TEXT", nullable: true),
                    teacherName = table.Column<string>(type: "TEXT", nullable: true),
                    integralExplain = table.Column<string>(type: "TEXT", nullable: true),
                    integralAmount = table.Column<int>(type: "INTEGER", nullable: false),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createTimeStr = table.Column<string>(type: "TEXT", nullable: true),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Integral", x => x.id);
                });

            // Both createTime and modifyTime are nullable text mapped from strings, unlike the
            // DateTime columns in most tables here. The database keeps whatever format the writer
            // used, so sorting by them gives time order only if the format is fixed in width and
            // starts with the year. The userName and createByName columns are copies that do not
            // follow a rename.
            migrationBuilder.CreateTable(
                name: "Message",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    createByName = table.Column<string>(type: "TEXT", nullable: true),
                    createTime = table.Column<string>(type: "TEXT", nullable: true),
                    delFlag = table.Column<string>(type: "TEXT", nullable: true),
                    examinationId = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyTime = table.Column<string>(type: "TEXT", nullable: true),
                    remark = table.Column<string>(type: "TEXT", nullable: true),
                    status = table.Column<int>(type: "INTEGER", nullable: false),
                    userId = table.Column<int>(type: "INTEGER", nullable: false),
                    userName = table.Column<string>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Message", x => x.id);
                });

            // Links a student to a question answered wrongly and keeps the wrong answer. The
            // questionType and difficulty are stored in the row as well, so a list can be filtered
            // without reading QuestionBank, at the price that an edit to the question does not
            // change them here. As delFlag is a required integer, a row can be hidden without
            // being removed, and readers have to filter on it.
            migrationBuilder.CreateTable(
                name: "Mistakes",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    examinationQuestionId = table.Column<int>(type: "INTEGER", nullable: false),
                    studentId = table.Column<int>(type: "INTEGER", nullable: false),
                    wrongAnswer = table.Column<string>(type: "TEXT", nullable: true),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false),
                    delFlag = table.Column<int>(type: "INTEGER", nullable: false),
                    questionType = table.Column<string>(type: "TEXT", nullable: true),
                    difficulty = table.Column<string>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Mistakes", x => x.id);
                });

            // A student's saved items. The item is named by type and tagId together, because a
            // number alone does not say what kind of thing it belongs to: tagId 5 under two types
            // stands for two different entries. There is no deletion flag, so taking an item out
            // means deleting the row.
            migrationBuilder.CreateTable(
                name: "MyCollection",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    type = table.Column<string>(type: "TEXT", nullable: true),
                    studentId = table.Column<int>(type: "INTEGER", nullable: false),
                    tagId = table.Column<int>(type: "INTEGER", nullable: false),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false),
                    questionType = table.Column<string>(type: "TEXT", nullable: true),
                    difficulty = table.Column<string>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_MyCollection", x => x.id);
                });

            // Joins papers to modules, one row for a pair, so a paper can have several modules.
            // The pair is not unique in the database; a writer that adds the same module twice
            // gets two rows, and a join through this table would then return the paper twice.
            migrationBuilder.CreateTable(
                name: "PaperModule",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    examinationPaperId = table.Column<int>(type: "INTEGER", nullable: false),
                    moduleId = table.Column<int>(type: "INTEGER", nullable: false),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_PaperModule", x => x.id);
                });

            // A bare list of names, which other tables refer to by number or by copied text. The
            // name may be null and may repeat, so the id is the only dependable way to point at a
            // row.
            migrationBuilder.CreateTable(
                name: "Profession",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    name = table.Column<string>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Profession", x => x.id);
                });

            // Has the same two columns as Profession but is a table of its own with its own id
            // counter. Id 3 here and id 3 there are unrelated rows, so a stored number must be
            // looked up in the table it was taken from.
            migrationBuilder.CreateTable(
                name: "professional",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    name = table.Column<string>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_professional", x => x.id);
                });

            // The questions that papers draw on. The options are five fixed nullable columns, so a
            // question with three options leaves optionD and optionE null, and a sixth option
            // would need a schema change. Three required knowledge point numbers stand beside
            // knowledgePointIds and knowledgePointNames, which are text, and a writer has to keep
            // them in step. The creation and change times are strings, as in Message, with no
            // format enforced.
            migrationBuilder.CreateTable(
                name: "QuestionBank",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    questionType = table.Column<string>(type: "TEXT", nullable: true),
                    questionTypeName = table.Column<string>(type: "TEXT", nullable: true),
                    difficulty = table.Column<string>(type: "TEXT", nullable: true),
                    knowledgePointOne = table.Column<int>(type: "INTEGER", nullable: false),
                    knowledgePointTwo = table.Column<int>(type: "INTEGER", nullable: false),
                    knowledgePointThree = table.Column<int>(type: "INTEGER", nullable: false),
                    knowledgePointIds = table.Column<string>(type: "TEXT", nullable: true),
                    knowledgePointNames = table.Column<string>(type: "TEXT", nullable: true),
                    questionStem = table.Column<string>(type: "TEXT", nullable: true),
                    questionStemImg = table.Column<string>(type: "TEXT", nullable: true),
                    optionA = table.Column<string>(type: "TEXT", nullable: true),
                    optionB = table.Column<string>(type: "TEXT", nullable: true),
                    optionC = table.Column<string>(type: "TEXT", nullable: true),
                    optionD = table.Column<string>(type: "TEXT", nullable: true),
                    optionE = table.Column<string>(type: "TEXT", nullable: true),
                    answer = table.Column<string>(type: "TEXT", nullable: true),
                    analyticalDescription = table.Column<string>(type: "TEXT", nullable: true),
                    availableFlag = table.Column<string>(type: "TEXT", nullable: true),
                    delFlag = table.Column<string>(type: "TEXT", nullable: true),
                    createTime = table.Column<string>(type: "TEXT", nullable: true),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyTime = table.Column<string>(type: "TEXT", nullable: true),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false),
                    category = table.Column<int>(type: "INTEGER", nullable: false),
                    score = table.Column<int>(type: "INTEGER", nullable: false),
                    randomOrder = table.Column<string>(type: "TEXT", nullable: true),
                    strokeRect = table.Column<string>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    // Both availableFlag and delFlag are nullable text. In SQL a comparison with
                    // null is not true, so a filter such as delFlag <> 'x' also drops the rows
                    // where the flag was not set.
                    table.PrimaryKey("PK_QuestionBank", x => x.id);
                });

            // Says how many questions of one type are wanted at three levels of difficulty. The
            // counts share a row, so a type with 5 easy, 3 common and 2 difficult questions takes
            // one row and not three. They are required, so a level that is not used has to be
            // stored as 0.
            migrationBuilder.CreateTable(
                name: "QuestionSetting",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    examinationId = table.Column<int>(type: "INTEGER", nullable: false),
                    questionType = table.Column<string>(type: "TEXT", nullable: true),
                    easyNum = table.Column<int>(type: "INTEGER", nullable: false),
                    commonNum = table.Column<int>(type: "INTEGER", nullable: false),
                    difficultNum = table.Column<int>(type: "INTEGER", nullable: false),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false),
                    score = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_QuestionSetting", x => x.id);
                });

            // Material outside the course tree, with much the same descriptive columns as Course
            // but not the same types: module, startCreateTime and endCreateTime are text here and
            // integers there. Code shared between the two must convert them. The studentId,
            // sortType and time columns cannot be null, so a resource that has no use for them
            // still stores numbers.
            migrationBuilder.CreateTable(
                name: "ResourceCenter",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    resourceName = table.Column<string>(type: "TEXT", nullable: true),
                    module = table.Column<string>(type: "TEXT", nullable: true),
                    classify = table.Column<string>(type: "TEXT", nullable: true),
                    classifyName = table.Column<string>(type: "TEXT", nullable: true),
                    courseForms = table.Column<string>(type: "TEXT", nullable: true),
                    coverUrl = table.Column<string>(type: "TEXT", nullable: true),
                    resourceProfile = table.Column<string>(type: "TEXT", nullable: true),
                    keyword = table.Column<string>(type: "TEXT", nullable: true),
                    attachmentAddress = table.Column<string>(type: "TEXT", nullable: true),
                    copyWriterContent = table.Column<string>(type: "TEXT", nullable: true),
                    qrCodeAddress = table.Column<string>(type: "TEXT", nullable: true),
                    browseNumber = table.Column<int>(type: "INTEGER", nullable: false),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false),
                    startCreateTime = table.Column<string>(type: "TEXT", nullable: true),
                    endCreateTime = table.Column<string>(type: "TEXT", nullable: true),
                    time = table.Column<double>(type: "REAL", nullable: false),
                    teacherName = table.Column<string>(type: "TEXT", nullable: true),
                    learningNumber = table.Column<int>(type: "INTEGER", nullable: false),
                    sortType = table.Column<int>(type: "INTEGER", nullable: false),
                    studentId = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_ResourceCenter", x => x.id);
                });

            // A login code and its state. The studentId is required, so a code that is not yet
            // tied to a student still holds some number, and readers should go by status before
            // using it. As with AccessToken, a row outlives expiresAt, so the time has to be
            // checked when the code is read.
            migrationBuilder.CreateTable(
                name: "ScanLoginCode",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    code = table.Column<string>(type: "TEXT", nullable: false),
                    status = table.Column<int>(type: "INTEGER", nullable: false),
                    studentId = table.Column<int>(type: "INTEGER", nullable: false),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    expiresAt = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_ScanLoginCode", x => x.id);
                });

            // The account, passwordHash and passwordSalt are required, so a student row cannot be
            // stored without login data, while name, number and contact details may be null. The
            // salt is kept per row because checking a password means hashing it again with the
            // same salt. The class appears as an integer in className and as text in className1,
            // and the database does not keep the two equal.
            migrationBuilder.CreateTable(
                name: "Student",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    studentNum = table.Column<string>(type: "TEXT", nullable: true),
                    name = table.Column<string>(type: "TEXT", nullable: true),
                    grade = table.Column<string>(type: "TEXT", nullable: true),
                    className = table.Column<int>(type: "INTEGER", nullable: false),
                    className1 = table.Column<string>(type: "TEXT", nullable: true),
                    profession = table.Column<int>(type: "INTEGER", nullable: false),
                    avatar = table.Column<string>(type: "TEXT", nullable: true),
                    phone = table.Column<string>(type: "TEXT", nullable: true),
                    email = table.Column<string>(type: "TEXT", nullable: true),
                    integrate = table.Column<int>(type: "INTEGER", nullable: false),
                    teacherId = table.Column<int>(type: "INTEGER", nullable: false),
                    delFlag = table.Column<string>(type: "TEXT", nullable: true),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false),
                    account = table.Column<string>(type: "TEXT", nullable: false),
                    passwordHash = table.Column<string>(type: "TEXT", nullable: false),
                    passwordSalt = table.Column<string>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    // Student and SysUser count their ids separately, so the number 5 can exist in
                    // both and mean two different people. A bare number such as createBy makes
                    // sense only if the reader knows which of the tables it came from.
                    table.PrimaryKey("PK_Student", x => x.id);
                });

            // A stretch of time spent by a student, with start and end as dates and the length in
            // its own integer column. The database does not work the length out from the two
            // dates, so a writer that moves one end has to update time as well. What typeId points
            // at depends on type, so read the two together.
            migrationBuilder.CreateTable(
                name: "StudentTime",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    type = table.Column<string>(type: "TEXT", nullable: true),
                    time = table.Column<int>(type: "INTEGER", nullable: false),
                    startDate = table.Column<DateTime>(type: "TEXT", nullable: false),
                    endDate = table.Column<DateTime>(type: "TEXT", nullable: false),
                    studentId = table.Column<int>(type: "INTEGER", nullable: false),
                    typeId = table.Column<int>(type: "INTEGER", nullable: false),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false),
                    queryStartTime = table.Column<string>(type: "TEXT", nullable: true),
                    queryEndTime = table.Column<string>(type: "TEXT", nullable: true),
                    learnTime = table.Column<string>(type: "TEXT", nullable: true),
                    totalTime = table.Column<double>(type: "REAL", nullable: false),
                    courseId = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_StudentTime", x => x.id);
                });

            // How far a student has come in one catalog entry of a course. There is no index
            // besides the primary key and no unique rule on student, course and catalog, so the
            // database accepts a second row for the same three; code that wants one row must look
            // for it before inserting. The completeFlag is text and may be null, which a reader
            // has to tell apart from a flag that was set.
            migrationBuilder.CreateTable(
                name: "StudyProgress",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    studentId = table.Column<int>(type: "INTEGER", nullable: false),
                    courseId = table.Column<int>(type: "INTEGER", nullable: false),
                    catalogId = table.Column<int>(type: "INTEGER", nullable: false),
                    checkVideoTime = table.Column<int>(type: "INTEGER", nullable: false),
                    completeFlag = table.Column<string>(type: "TEXT", nullable: true),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false),
                    seconds = table.Column<int>(type: "INTEGER", nullable: false),
                    endTime = table.Column<string>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_StudyProgress", x => x.id);
                });

            // Joins a student to a course and keeps the progress as nullable text. Since it is not
            // a number, it must be parsed before it is averaged or compared by size. The teacherId
            // is required, so a subscription without a teacher still needs a value.
            migrationBuilder.CreateTable(
                name: "SubscribeCourse",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    studentId = table.Column<int>(type: "INTEGER", nullable: false),
                    courseId = table.Column<int>(type: "INTEGER", nullable: false),
                    progress = table.Column<string>(type: "TEXT", nullable: true),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false),
                    teacherId = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_SubscribeCourse", x => x.id);
                });

            // Settings held in ordinary rows. The three answer times are DateTime columns, so they
            // carry a date as well as a time of day; code that wants a length such as 30 seconds
            // has to agree on which part to read. Nothing limits the table to one row, so a reader
            // has to choose which one it uses.
            migrationBuilder.CreateTable(
                name: "SystemSettings",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    explain = table.Column<string>(type: "TEXT", nullable: true),
                    easyAnswerTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    commonAnswerTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    difficultAnswerTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_SystemSettings", x => x.id);
                });

            // Console-side users, kept apart from students. The className and profession columns
            // are text here, unlike the integers in Student, and each has a companion ending in
            // Str that must be written along with it. Only the id is indexed: a search by username
            // reads the table, and a repeated username is not refused by the database.
            migrationBuilder.CreateTable(
                name: "SysUser",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    name = table.Column<string>(type: "TEXT", nullable: true),
                    username = table.Column<string>(type: "TEXT", nullable: true),
                    password = table.Column<string>(type: "TEXT", nullable: true),
                    deptId = table.Column<int>(type: "INTEGER", nullable: false),
                    deptName = table.Column<string>(type: "TEXT", nullable: true),
                    orgId = table.Column<string>(type: "TEXT", nullable: true),
                    email = table.Column<string>(type: "TEXT", nullable: true),
                    mobile = table.Column<string>(type: "TEXT", nullable: true),
                    avatar = table.Column<string>(type: "TEXT", nullable: true),
                    teacherNum = table.Column<string>(type: "TEXT", nullable: true),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    delFlag = table.Column<string>(type: "TEXT", nullable: true),
                    className = table.Column<string>(type: "TEXT", nullable: true),
                    profession = table.Column<string>(type: "TEXT", nullable: true),
                    classNameStr = table.Column<string>(type: "TEXT", nullable: true),
                    professionStr = table.Column<string>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_SysUser", x => x.id);
                });

            // Places a question in a paper. The mark and the position belong to this row and not
            // to the question, so the same questionBankId can be worth 2 in one paper and 5 in
            // another. Editing the question's text, on the other hand, shows in all papers that
            // point to it.
            migrationBuilder.CreateTable(
                name: "TestQuestion",
                columns: table => new
                {
                    id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    examinationPaperId = table.Column<int>(type: "INTEGER", nullable: false),
                    questionBankId = table.Column<int>(type: "INTEGER", nullable: false),
                    fraction = table.Column<int>(type: "INTEGER", nullable: false),
                    createTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    createBy = table.Column<int>(type: "INTEGER", nullable: false),
                    modifyTime = table.Column<DateTime>(type: "TEXT", nullable: false),
                    modifyBy = table.Column<int>(type: "INTEGER", nullable: false),
                    sort = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_TestQuestion", x => x.id);
                });

            // Makes finding a token by its hash a single index search, and refuses a second row
            // with the same hash, so a match identifies exactly one token. Text is compared by
            // exact characters, so the hash must be written and searched in the same letter case.
            migrationBuilder.CreateIndex(
                name: "IX_AccessToken_tokenHash",
                table: "AccessToken",
                column: "tokenHash",
                unique: true);

            // Finding the children of a category is a search by parentId. Without the index,
            // opening each level of the tree would read the whole table.
            migrationBuilder.CreateIndex(
                name: "IX_Category_parentId",
                table: "Category",
                column: "parentId");

            // Covers filtering courses by module only. Further conditions are checked on the rows
            // found, and ordering them is a separate step.
            migrationBuilder.CreateIndex(
                name: "IX_Course_module",
                table: "Course",
                column: "module");

            // Brings together the entries of one course. The sort column is not part of the index,
            // so putting the entries in order still takes a sort of the rows found.
            migrationBuilder.CreateIndex(
                name: "IX_CourseCatalog_courseId",
                table: "CourseCatalog",
                column: "courseId");

            // Enforces one sign-in per student and day even when two requests arrive together: the
            // second insert fails, and the caller has to handle that error. The text must match
            // exactly, so "2027-01-04" and "2027-1-4" would count as two days. Whoever writes the
            // column must stick to one format.
            migrationBuilder.CreateIndex(
                name: "IX_DailySignIn_studentId_day",
                table: "DailySignIn",
                columns: new[] { "studentId", "day" },
                unique: true);

            // Serves a search by student alone or by student and paper, but not by paper alone,
            // because studentId comes first. It is not unique, so a student may have several
            // attempts at the same paper.
            migrationBuilder.CreateIndex(
                name: "IX_Examination_studentId_paperId",
                table: "Examination",
                columns: new[] { "studentId", "paperId" });

            // Collects the answers of an attempt. This table gains a row per answer, so 200
            // attempts with 50 answers apiece make 10000 rows, and the index narrows the read to
            // the 50 that are wanted.
            migrationBuilder.CreateIndex(
                name: "IX_ExaminationResult_examinationId",
                table: "ExaminationResult",
                column: "examinationId");

            // Lets a student's point entries be listed or added up without reading those of other
            // students.
            migrationBuilder.CreateIndex(
                name: "IX_Integral_studentId",
                table: "Integral",
                column: "studentId");

            // Narrows the read to one user's messages. The status is not in the index, so counting
            // by status still visits that user's rows.
            migrationBuilder.CreateIndex(
                name: "IX_Message_userId",
                table: "Message",
                column: "userId");

            // Finds a student's mistakes, or the one for a given question. Since it is not unique,
            // code that wants a single row for a question has to search first and then update or
            // insert.
            migrationBuilder.CreateIndex(
                name: "IX_Mistakes_studentId_examinationQuestionId",
                table: "Mistakes",
                columns: new[] { "studentId", "examinationQuestionId" });

            // Stops the same item from being saved twice, and type is part of the key so that
            // equal numbers of different kinds can coexist. SQLite treats nulls as different from
            // one another in a unique index, so the rule does not bind rows whose type is null; a
            // writer has to set the type for it to work.
            migrationBuilder.CreateIndex(
                name: "IX_MyCollection_studentId_type_tagId",
                table: "MyCollection",
                columns: new[] { "studentId", "type", "tagId" },
                unique: true);

            // A code must lead to one row, since status and studentId are read from it. If a newly
            // made code repeats a stored one, including one that has expired but was not deleted,
            // the insert fails and another code is needed.
            migrationBuilder.CreateIndex(
                name: "IX_ScanLoginCode_code",
                table: "ScanLoginCode",
                column: "code",
                unique: true);

            // The account identifies the student at login, so it may occur once. The comparison is
            // by exact characters: "Ann" and "ann" are two accounts unless the application changes
            // the case before storing. A student marked through delFlag still has a row and so
            // keeps the account name taken.
            migrationBuilder.CreateIndex(
                name: "IX_Student_account",
                table: "Student",
                column: "account",
                unique: true);

            // Lets time records be totalled for a student, or for a student and one type. A search
            // by type alone gains little, because studentId leads the index.
            migrationBuilder.CreateIndex(
                name: "IX_StudentTime_studentId_type",
                table: "StudentTime",
                columns: new[] { "studentId", "type" });

            // Allows one subscription per student and course, so subscribing twice fails on the
            // second insert instead of leaving two progress values. After the row is deleted, the
            // student can subscribe again.
            migrationBuilder.CreateIndex(
                name: "IX_SubscribeCourse_studentId_courseId",
                table: "SubscribeCourse",
                columns: new[] { "studentId", "courseId" },
                unique: true);

            // Loads the questions of a paper together. The position is not in the index, so the
            // rows need sorting by sort afterwards.
            migrationBuilder.CreateIndex(
                name: "IX_TestQuestion_examinationPaperId",
                table: "TestQuestion",
                column: "examinationPaperId");

            // Attempt ids start at 100001, apart from paper ids (the report call is given either).
            migrationBuilder.Sql($"INSERT INTO sqlite_sequence(name, seq) VALUES('Examination', {Qorv.Learn.Server.Data.LearnDbContext.FirstExaminationId - 1});");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dropping a table in SQLite also removes its indexes, so they need no steps of their
            // own. With no foreign keys between the tables, the drops could run in another order
            // without an error. The rows are lost, and running Up again gives empty tables.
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

            // SQLite also deletes the table's entry in sqlite_sequence when it drops the table.
            // That is why Up can insert the Examination entry again after a rollback without
            // leaving two entries for the same name.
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

            // A separate table from Profession, dropped just above, so it needs its own step;
            // dropping one leaves the other in place.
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

            // The last of the drops. A table added to Up needs a matching drop in this method, or
            // it would remain after a rollback and make the next run of Up fail because the name
            // is already in use.
            migrationBuilder.DropTable(
                name: "TestQuestion");
        }
    }
}
