-- The schema the server made by hand before migrations (one version row), as a database of that time holds it.
CREATE TABLE "Accounts" (
    "Id" TEXT NOT NULL CONSTRAINT "PK_Accounts" PRIMARY KEY,
    "SecretHash" BLOB NOT NULL,
    "Name" TEXT NULL,
    "NameKey" TEXT NULL,
    "PasswordHash" TEXT NULL,
    "Created" INTEGER NOT NULL
);
CREATE TABLE "Achievements" (
    "AccountId" TEXT NOT NULL,
    "AchievementId" TEXT NOT NULL,
    "Progress" REAL NOT NULL,
    "UnlockedAt" INTEGER NULL,
    CONSTRAINT "PK_Achievements" PRIMARY KEY ("AccountId", "AchievementId")
);
CREATE TABLE "BrookhaulSchema" (
    "Id" INTEGER NOT NULL CONSTRAINT "PK_BrookhaulSchema" PRIMARY KEY,
    "Version" INTEGER NOT NULL
);
CREATE TABLE "Crashes" (
    "Id" INTEGER NOT NULL CONSTRAINT "PK_Crashes" PRIMARY KEY AUTOINCREMENT,
    "AccountId" TEXT NOT NULL,
    "Text" TEXT NOT NULL,
    "Received" INTEGER NOT NULL
);
CREATE TABLE "Events" (
    "Id" INTEGER NOT NULL CONSTRAINT "PK_Events" PRIMARY KEY AUTOINCREMENT,
    "AccountId" TEXT NOT NULL,
    "Body" TEXT NOT NULL,
    "Received" INTEGER NOT NULL
);
CREATE TABLE "Maps" (
    "Id" TEXT NOT NULL CONSTRAINT "PK_Maps" PRIMARY KEY,
    "AuthorId" TEXT NOT NULL,
    "Name" TEXT NOT NULL,
    "Width" INTEGER NOT NULL,
    "Height" INTEGER NOT NULL,
    "Document" TEXT NOT NULL,
    "Created" INTEGER NOT NULL,
    "Plays" INTEGER NOT NULL
);
CREATE TABLE "MapsSeen" (
    "RaterKey" TEXT NOT NULL,
    "MapId" TEXT NOT NULL,
    CONSTRAINT "PK_MapsSeen" PRIMARY KEY ("RaterKey", "MapId")
);
CREATE TABLE "Ratings" (
    "MapId" TEXT NOT NULL,
    "RaterKey" TEXT NOT NULL,
    "Value" INTEGER NOT NULL,
    "Updated" INTEGER NOT NULL,
    CONSTRAINT "PK_Ratings" PRIMARY KEY ("MapId", "RaterKey")
);
CREATE TABLE "Saves" (
    "AccountId" TEXT NOT NULL CONSTRAINT "PK_Saves" PRIMARY KEY,
    "Version" INTEGER NOT NULL,
    "PlayedTime" INTEGER NOT NULL,
    "Description" TEXT NOT NULL,
    "Modified" INTEGER NOT NULL,
    "Data" TEXT NOT NULL
);
CREATE TABLE "Scores" (
    "AccountId" TEXT NOT NULL CONSTRAINT "PK_Scores" PRIMARY KEY,
    "Value" INTEGER NOT NULL,
    "Updated" INTEGER NOT NULL
);
CREATE TABLE "Tokens" (
    "Hash" BLOB NOT NULL CONSTRAINT "PK_Tokens" PRIMARY KEY,
    "AccountId" TEXT NOT NULL,
    "ExpiresAt" INTEGER NOT NULL
);
CREATE UNIQUE INDEX "IX_Accounts_NameKey" ON "Accounts" ("NameKey");
CREATE INDEX "IX_Maps_AuthorId" ON "Maps" ("AuthorId");
CREATE INDEX "IX_Maps_Created" ON "Maps" ("Created");
CREATE INDEX "IX_Maps_Plays" ON "Maps" ("Plays");
CREATE INDEX "IX_Scores_Value" ON "Scores" ("Value");
CREATE INDEX "IX_Tokens_AccountId" ON "Tokens" ("AccountId");
INSERT INTO "BrookhaulSchema" ("Id", "Version") VALUES (1, 1);
