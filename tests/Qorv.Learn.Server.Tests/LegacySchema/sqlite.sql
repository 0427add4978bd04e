CREATE TABLE "AccessToken" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_AccessToken" PRIMARY KEY AUTOINCREMENT,
    "tokenHash" TEXT NOT NULL,
    "tokenType" TEXT NOT NULL,
    "studentId" INTEGER NOT NULL,
    "createTime" TEXT NOT NULL,
    "expiresAt" TEXT NOT NULL
);


CREATE TABLE "Banner" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_Banner" PRIMARY KEY AUTOINCREMENT,
    "bannerName" TEXT NULL,
    "imgurl" TEXT NULL,
    "url" TEXT NULL,
    "status" TEXT NULL,
    "sort" INTEGER NOT NULL,
    "createTime" TEXT NOT NULL,
    "modifyTime" TEXT NOT NULL,
    "createBy" INTEGER NOT NULL,
    "modifyBy" INTEGER NOT NULL
);


CREATE TABLE "Category" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_Category" PRIMARY KEY AUTOINCREMENT,
    "name" TEXT NULL,
    "parentId" INTEGER NOT NULL,
    "type" INTEGER NOT NULL,
    "createTime" TEXT NOT NULL,
    "createBy" INTEGER NOT NULL,
    "category" INTEGER NOT NULL,
    "path" TEXT NULL,
    "delFlag" TEXT NULL,
    "disabled" INTEGER NOT NULL,
    "isLeaf" INTEGER NOT NULL,
    "parentName" TEXT NULL,
    "sortOrder" INTEGER NOT NULL
);


CREATE TABLE "ClassInfo" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_ClassInfo" PRIMARY KEY AUTOINCREMENT,
    "name" TEXT NULL,
    "professionId" INTEGER NOT NULL,
    "professions" TEXT NULL
);


CREATE TABLE "Course" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_Course" PRIMARY KEY AUTOINCREMENT,
    "courseName" TEXT NULL,
    "module" INTEGER NOT NULL,
    "classify" TEXT NULL,
    "classifyName" TEXT NULL,
    "coverUrl" TEXT NULL,
    "courseIntro" TEXT NULL,
    "keyword" TEXT NULL,
    "attachmentAddress" TEXT NULL,
    "copyWriterContent" TEXT NULL,
    "qrCodeAddress" TEXT NULL,
    "browseNumber" INTEGER NOT NULL,
    "createTime" TEXT NOT NULL,
    "createBy" INTEGER NOT NULL,
    "modifyTime" TEXT NOT NULL,
    "modifyBy" INTEGER NOT NULL,
    "startCreateTime" INTEGER NOT NULL,
    "endCreateTime" INTEGER NOT NULL,
    "time" REAL NOT NULL,
    "progress" TEXT NULL,
    "studentName" INTEGER NOT NULL,
    "studentNum" INTEGER NOT NULL,
    "grade" INTEGER NOT NULL,
    "className" INTEGER NOT NULL,
    "profession" TEXT NULL,
    "minuteTime" REAL NOT NULL,
    "sortType" INTEGER NOT NULL,
    "catalogCount" INTEGER NOT NULL,
    "studentId" INTEGER NOT NULL,
    "queryType" INTEGER NOT NULL
);


CREATE TABLE "CourseCatalog" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_CourseCatalog" PRIMARY KEY AUTOINCREMENT,
    "courseId" INTEGER NOT NULL,
    "courseForms" TEXT NULL,
    "attachmentAddress" TEXT NULL,
    "coverUrl" TEXT NULL,
    "copyWriterContent" TEXT NULL,
    "sort" INTEGER NOT NULL,
    "createTime" TEXT NOT NULL,
    "modifyTime" TEXT NOT NULL,
    "createBy" INTEGER NOT NULL,
    "modifyBy" INTEGER NOT NULL,
    "name" TEXT NULL,
    "finishTime" INTEGER NOT NULL,
    "parentId" INTEGER NULL,
    "leaf" INTEGER NOT NULL
);


CREATE TABLE "DailySignIn" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_DailySignIn" PRIMARY KEY AUTOINCREMENT,
    "studentId" INTEGER NOT NULL,
    "day" TEXT NOT NULL,
    "points" INTEGER NOT NULL,
    "createTime" TEXT NOT NULL
);


CREATE TABLE "Examination" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_Examination" PRIMARY KEY AUTOINCREMENT,
    "type" TEXT NULL,
    "testTime" TEXT NULL,
    "testTimeFormat" TEXT NULL,
    "testScore" INTEGER NOT NULL,
    "completeFlag" TEXT NULL,
    "paperId" INTEGER NOT NULL,
    "studentId" INTEGER NOT NULL,
    "integral" INTEGER NOT NULL,
    "createTime" TEXT NOT NULL,
    "modifyTime" TEXT NOT NULL,
    "createBy" INTEGER NOT NULL,
    "modifyBy" INTEGER NOT NULL,
    "examinationName" TEXT NULL,
    "studentName" TEXT NULL,
    "studentNum" TEXT NULL,
    "grade" TEXT NULL,
    "className" TEXT NULL,
    "profession" TEXT NULL,
    "teacherId" INTEGER NOT NULL,
    "passFlag" INTEGER NOT NULL,
    "startCreateTime" TEXT NOT NULL,
    "endCreateTime" TEXT NOT NULL,
    "minuteTime" REAL NOT NULL,
    "examinationTimeStart" TEXT NOT NULL,
    "examinationTimeEnd" TEXT NOT NULL,
    "examinationMode" INTEGER NOT NULL
);


CREATE TABLE "ExaminationPaper" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_ExaminationPaper" PRIMARY KEY AUTOINCREMENT,
    "examinationName" TEXT NULL,
    "examinationTimeStart" TEXT NOT NULL,
    "examinationMode" TEXT NULL,
    "examinationExplain" TEXT NULL,
    "questionType" TEXT NULL,
    "knowledgePoint" TEXT NULL,
    "module" TEXT NULL,
    "classify" TEXT NULL,
    "type" TEXT NULL,
    "examinationScore" TEXT NULL,
    "passScore" INTEGER NOT NULL,
    "totalScore" INTEGER NOT NULL,
    "totalNum" INTEGER NOT NULL,
    "expectTime" TEXT NULL,
    "createTime" TEXT NOT NULL,
    "modifyTime" TEXT NOT NULL,
    "createBy" INTEGER NOT NULL,
    "modifyBy" INTEGER NOT NULL,
    "delFlag" INTEGER NOT NULL,
    "examinationTimeEnd" TEXT NOT NULL,
    "startCreateTime" TEXT NULL,
    "endCreateTime" TEXT NULL,
    "className" TEXT NULL,
    "profession" TEXT NULL,
    "titleImg" TEXT NULL,
    "knowledgePointName" TEXT NULL,
    "flag" INTEGER NOT NULL,
    "must" INTEGER NOT NULL,
    "studentClassName" TEXT NULL,
    "paperType" INTEGER NOT NULL,
    "studentProfession" TEXT NULL
);


CREATE TABLE "ExaminationResult" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_ExaminationResult" PRIMARY KEY AUTOINCREMENT,
    "examinationId" INTEGER NOT NULL,
    "examinationQuestionId" INTEGER NOT NULL,
    "answer" TEXT NULL,
    "correctFlag" TEXT NULL,
    "createTime" TEXT NOT NULL,
    "createBy" INTEGER NOT NULL,
    "modifyTime" TEXT NOT NULL,
    "modifyBy" INTEGER NOT NULL,
    "fraction" INTEGER NOT NULL,
    "sort" INTEGER NOT NULL,
    "randomOrder" TEXT NULL
);


CREATE TABLE "Integral" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_Integral" PRIMARY KEY AUTOINCREMENT,
    "studentId" INTEGER NOT NULL,
    "studentName" TEXT NULL,
    "classYear" TEXT NULL,
    "className" TEXT NULL,
    "teacherName" TEXT NULL,
    "integralExplain" TEXT NULL,
    "integralAmount" INTEGER NOT NULL,
    "createTime" TEXT NOT NULL,
    "createTimeStr" TEXT NULL,
    "createBy" INTEGER NOT NULL,
    "modifyTime" TEXT NOT NULL,
    "modifyBy" INTEGER NOT NULL
);


CREATE TABLE "Message" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_Message" PRIMARY KEY AUTOINCREMENT,
    "createBy" INTEGER NOT NULL,
    "createByName" TEXT NULL,
    "createTime" TEXT NULL,
    "delFlag" TEXT NULL,
    "examinationId" INTEGER NOT NULL,
    "modifyBy" INTEGER NOT NULL,
    "modifyTime" TEXT NULL,
    "remark" TEXT NULL,
    "status" INTEGER NOT NULL,
    "userId" INTEGER NOT NULL,
    "userName" TEXT NULL
);


CREATE TABLE "Mistakes" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_Mistakes" PRIMARY KEY AUTOINCREMENT,
    "examinationQuestionId" INTEGER NOT NULL,
    "studentId" INTEGER NOT NULL,
    "wrongAnswer" TEXT NULL,
    "createTime" TEXT NOT NULL,
    "createBy" INTEGER NOT NULL,
    "modifyTime" TEXT NOT NULL,
    "modifyBy" INTEGER NOT NULL,
    "delFlag" INTEGER NOT NULL,
    "questionType" TEXT NULL,
    "difficulty" TEXT NULL
);


CREATE TABLE "MyCollection" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_MyCollection" PRIMARY KEY AUTOINCREMENT,
    "type" TEXT NULL,
    "studentId" INTEGER NOT NULL,
    "tagId" INTEGER NOT NULL,
    "createTime" TEXT NOT NULL,
    "createBy" INTEGER NOT NULL,
    "modifyTime" TEXT NOT NULL,
    "modifyBy" INTEGER NOT NULL,
    "questionType" TEXT NULL,
    "difficulty" TEXT NULL
);


CREATE TABLE "PaperModule" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_PaperModule" PRIMARY KEY AUTOINCREMENT,
    "examinationPaperId" INTEGER NOT NULL,
    "moduleId" INTEGER NOT NULL,
    "createTime" TEXT NOT NULL,
    "createBy" INTEGER NOT NULL,
    "modifyTime" TEXT NOT NULL,
    "modifyBy" INTEGER NOT NULL
);


CREATE TABLE "Profession" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_Profession" PRIMARY KEY AUTOINCREMENT,
    "name" TEXT NULL
);


CREATE TABLE "professional" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_professional" PRIMARY KEY AUTOINCREMENT,
    "name" TEXT NULL
);


CREATE TABLE "QuestionBank" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_QuestionBank" PRIMARY KEY AUTOINCREMENT,
    "questionType" TEXT NULL,
    "questionTypeName" TEXT NULL,
    "difficulty" TEXT NULL,
    "knowledgePointOne" INTEGER NOT NULL,
    "knowledgePointTwo" INTEGER NOT NULL,
    "knowledgePointThree" INTEGER NOT NULL,
    "knowledgePointIds" TEXT NULL,
    "knowledgePointNames" TEXT NULL,
    "questionStem" TEXT NULL,
    "questionStemImg" TEXT NULL,
    "optionA" TEXT NULL,
    "optionB" TEXT NULL,
    "optionC" TEXT NULL,
    "optionD" TEXT NULL,
    "optionE" TEXT NULL,
    "answer" TEXT NULL,
    "analyticalDescription" TEXT NULL,
    "availableFlag" TEXT NULL,
    "delFlag" TEXT NULL,
    "createTime" TEXT NULL,
    "createBy" INTEGER NOT NULL,
    "modifyTime" TEXT NULL,
    "modifyBy" INTEGER NOT NULL,
    "category" INTEGER NOT NULL,
    "score" INTEGER NOT NULL,
    "randomOrder" TEXT NULL,
    "strokeRect" TEXT NULL
);


CREATE TABLE "QuestionSetting" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_QuestionSetting" PRIMARY KEY AUTOINCREMENT,
    "examinationId" INTEGER NOT NULL,
    "questionType" TEXT NULL,
    "easyNum" INTEGER NOT NULL,
    "commonNum" INTEGER NOT NULL,
    "difficultNum" INTEGER NOT NULL,
    "createTime" TEXT NOT NULL,
    "createBy" INTEGER NOT NULL,
    "modifyTime" TEXT NOT NULL,
    "modifyBy" INTEGER NOT NULL,
    "score" INTEGER NOT NULL
);


CREATE TABLE "ResourceCenter" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_ResourceCenter" PRIMARY KEY AUTOINCREMENT,
    "resourceName" TEXT NULL,
    "module" TEXT NULL,
    "classify" TEXT NULL,
    "classifyName" TEXT NULL,
    "courseForms" TEXT NULL,
    "coverUrl" TEXT NULL,
    "resourceProfile" TEXT NULL,
    "keyword" TEXT NULL,
    "attachmentAddress" TEXT NULL,
    "copyWriterContent" TEXT NULL,
    "qrCodeAddress" TEXT NULL,
    "browseNumber" INTEGER NOT NULL,
    "createTime" TEXT NOT NULL,
    "modifyTime" TEXT NOT NULL,
    "createBy" INTEGER NOT NULL,
    "modifyBy" INTEGER NOT NULL,
    "startCreateTime" TEXT NULL,
    "endCreateTime" TEXT NULL,
    "time" REAL NOT NULL,
    "teacherName" TEXT NULL,
    "learningNumber" INTEGER NOT NULL,
    "sortType" INTEGER NOT NULL,
    "studentId" INTEGER NOT NULL
);


CREATE TABLE "ScanLoginCode" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_ScanLoginCode" PRIMARY KEY AUTOINCREMENT,
    "code" TEXT NOT NULL,
    "status" INTEGER NOT NULL,
    "studentId" INTEGER NOT NULL,
    "createTime" TEXT NOT NULL,
    "expiresAt" TEXT NOT NULL,
    "modifyTime" TEXT NOT NULL
);


CREATE TABLE "Student" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_Student" PRIMARY KEY AUTOINCREMENT,
    "studentNum" TEXT NULL,
    "name" TEXT NULL,
    "grade" TEXT NULL,
    "className" INTEGER NOT NULL,
    "className1" TEXT NULL,
    "profession" INTEGER NOT NULL,
    "avatar" TEXT NULL,
    "phone" TEXT NULL,
    "email" TEXT NULL,
    "integrate" INTEGER NOT NULL,
    "teacherId" INTEGER NOT NULL,
    "delFlag" TEXT NULL,
    "createTime" TEXT NOT NULL,
    "modifyTime" TEXT NOT NULL,
    "createBy" INTEGER NOT NULL,
    "modifyBy" INTEGER NOT NULL,
    "account" TEXT NOT NULL,
    "passwordHash" TEXT NOT NULL,
    "passwordSalt" TEXT NOT NULL
);


CREATE TABLE "StudentTime" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_StudentTime" PRIMARY KEY AUTOINCREMENT,
    "type" TEXT NULL,
    "time" INTEGER NOT NULL,
    "startDate" TEXT NOT NULL,
    "endDate" TEXT NOT NULL,
    "studentId" INTEGER NOT NULL,
    "typeId" INTEGER NOT NULL,
    "createTime" TEXT NOT NULL,
    "createBy" INTEGER NOT NULL,
    "modifyTime" TEXT NOT NULL,
    "modifyBy" INTEGER NOT NULL,
    "queryStartTime" TEXT NULL,
    "queryEndTime" TEXT NULL,
    "learnTime" TEXT NULL,
    "totalTime" REAL NOT NULL,
    "courseId" INTEGER NOT NULL
);


CREATE TABLE "StudyProgress" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_StudyProgress" PRIMARY KEY AUTOINCREMENT,
    "studentId" INTEGER NOT NULL,
    "courseId" INTEGER NOT NULL,
    "catalogId" INTEGER NOT NULL,
    "checkVideoTime" INTEGER NOT NULL,
    "completeFlag" TEXT NULL,
    "createTime" TEXT NOT NULL,
    "createBy" INTEGER NOT NULL,
    "modifyTime" TEXT NOT NULL,
    "modifyBy" INTEGER NOT NULL,
    "seconds" INTEGER NOT NULL,
    "endTime" TEXT NULL
);


CREATE TABLE "SubscribeCourse" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_SubscribeCourse" PRIMARY KEY AUTOINCREMENT,
    "studentId" INTEGER NOT NULL,
    "courseId" INTEGER NOT NULL,
    "progress" TEXT NULL,
    "createTime" TEXT NOT NULL,
    "createBy" INTEGER NOT NULL,
    "modifyTime" TEXT NOT NULL,
    "modifyBy" INTEGER NOT NULL,
    "teacherId" INTEGER NOT NULL
);


CREATE TABLE "SystemSettings" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_SystemSettings" PRIMARY KEY AUTOINCREMENT,
    "explain" TEXT NULL,
    "easyAnswerTime" TEXT NOT NULL,
    "commonAnswerTime" TEXT NOT NULL,
    "difficultAnswerTime" TEXT NOT NULL,
    "createTime" TEXT NOT NULL,
    "createBy" INTEGER NOT NULL,
    "modifyTime" TEXT NOT NULL,
    "modifyBy" INTEGER NOT NULL
);


CREATE TABLE "SysUser" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_SysUser" PRIMARY KEY AUTOINCREMENT,
    "name" TEXT NULL,
    "username" TEXT NULL,
    "password" TEXT NULL,
    "deptId" INTEGER NOT NULL,
    "deptName" TEXT NULL,
    "orgId" TEXT NULL,
    "email" TEXT NULL,
    "mobile" TEXT NULL,
    "avatar" TEXT NULL,
    "teacherNum" TEXT NULL,
    "createTime" TEXT NOT NULL,
    "modifyTime" TEXT NOT NULL,
    "delFlag" TEXT NULL,
    "className" TEXT NULL,
    "profession" TEXT NULL,
    "classNameStr" TEXT NULL,
    "professionStr" TEXT NULL
);


CREATE TABLE "TestQuestion" (
    "id" INTEGER NOT NULL CONSTRAINT "PK_TestQuestion" PRIMARY KEY AUTOINCREMENT,
    "examinationPaperId" INTEGER NOT NULL,
    "questionBankId" INTEGER NOT NULL,
    "fraction" INTEGER NOT NULL,
    "createTime" TEXT NOT NULL,
    "createBy" INTEGER NOT NULL,
    "modifyTime" TEXT NOT NULL,
    "modifyBy" INTEGER NOT NULL,
    "sort" INTEGER NOT NULL
);


CREATE UNIQUE INDEX "IX_AccessToken_tokenHash" ON "AccessToken" ("tokenHash");


CREATE INDEX "IX_Category_parentId" ON "Category" ("parentId");


CREATE INDEX "IX_Course_module" ON "Course" ("module");


CREATE INDEX "IX_CourseCatalog_courseId" ON "CourseCatalog" ("courseId");


CREATE UNIQUE INDEX "IX_DailySignIn_studentId_day" ON "DailySignIn" ("studentId", "day");


CREATE INDEX "IX_Examination_studentId_paperId" ON "Examination" ("studentId", "paperId");


CREATE INDEX "IX_ExaminationResult_examinationId" ON "ExaminationResult" ("examinationId");


CREATE INDEX "IX_Integral_studentId" ON "Integral" ("studentId");


CREATE INDEX "IX_Message_userId" ON "Message" ("userId");


CREATE INDEX "IX_Mistakes_studentId_examinationQuestionId" ON "Mistakes" ("studentId", "examinationQuestionId");


CREATE UNIQUE INDEX "IX_MyCollection_studentId_type_tagId" ON "MyCollection" ("studentId", "type", "tagId");


CREATE UNIQUE INDEX "IX_ScanLoginCode_code" ON "ScanLoginCode" ("code");


CREATE UNIQUE INDEX "IX_Student_account" ON "Student" ("account");


CREATE INDEX "IX_StudentTime_studentId_type" ON "StudentTime" ("studentId", "type");


CREATE UNIQUE INDEX "IX_SubscribeCourse_studentId_courseId" ON "SubscribeCourse" ("studentId", "courseId");


CREATE INDEX "IX_TestQuestion_examinationPaperId" ON "TestQuestion" ("examinationPaperId");


