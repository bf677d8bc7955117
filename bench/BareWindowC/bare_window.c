/*
 * The C yardstick for the start-up benchmark: the same window as bench/BareWindow, opened by
 * calling the raylib library the Raylib-cs package ships straight from C. It prints the same
 * "probe" lines, timed from the launcher's clock reading (SINKBALL_LAUNCH_TIMESTAMP, in the
 * launcher's monotonic clock ticks: nanoseconds on Linux).
 *
 * raylib's header is not shipped with the package, so the few calls made here are declared by
 * hand, as the library exports them. The library is opened by its path (argv[1]) with dlopen, as
 * Raylib-cs opens it: the file in the package is named libraylib.so but carries a versioned
 * soname, so linking against it would look for a file the package does not have.
 */
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>
#include <dlfcn.h>
#include <unistd.h>

typedef struct Color { unsigned char r, g, b, a; } Color;

static void (*SetTraceLogLevel)(int logLevel);
static void (*SetConfigFlags)(unsigned int flags);
static void (*InitWindow)(int width, int height, const char *title);
static void (*SetTargetFPS)(int fps);
static void (*BeginDrawing)(void);
static void (*ClearBackground)(Color color);
static void (*EndDrawing)(void);
static void (*CloseWindow)(void);

enum { LOG_WARNING = 4 };
enum { FLAG_VSYNC_HINT = 0x00000040, FLAG_WINDOW_RESIZABLE = 0x00000004 };

static long long now_ns(void)
{
    struct timespec t;
    clock_gettime(CLOCK_MONOTONIC, &t);
    return (long long)t.tv_sec * 1000000000LL + t.tv_nsec;
}

/* The value of one "Name:   N kB" line of /proc/self/status, in MB; -1 when it is not there. */
static double status_mb(const char *name)
{
    FILE *f = fopen("/proc/self/status", "r");
    char line[256];
    double mb = -1;
    size_t n = strlen(name);
    if (f == NULL) {
        return mb;
    }
    while (fgets(line, sizeof line, f) != NULL) {
        if (strncmp(line, name, n) == 0 && line[n] == ':') {
            mb = strtod(line + n + 1, NULL) / 1024.0;
            break;
        }
    }
    fclose(f);
    return mb;
}

/* The working set by what holds it, in MB, as the game's probe groups it (src/Sinkball/RunProbe.cs). */
static void resident_groups(char *out, size_t size)
{
    static const char *names[] = { "exe", "llvm", "gl", "raylib", "sqlite", "heap", "anon", "other" };
    long long kb[8] = { 0 };
    char program[4096];
    char line[4352];
    int group = 7;
    ssize_t n = readlink("/proc/self/exe", program, sizeof program - 1);
    FILE *f = fopen("/proc/self/smaps", "r");
    program[n > 0 ? n : 0] = 0;
    if (f == NULL) {
        snprintf(out, size, "rss-groups=unknown");
        return;
    }
    while (fgets(line, sizeof line, f) != NULL) {
        char range[64], perms[8], offset[32], device[32], path[4096] = "";
        unsigned long inode;
        long long value;
        if (sscanf(line, "%63s %7s %31s %31s %lu %4095[^\n]", range, perms, offset, device, &inode, path) >= 5 && strchr(range, '-') != NULL && range[strlen(range) - 1] != ':') {
            group = path[0] == 0 || strncmp(path, "[anon", 5) == 0 || strncmp(path, "[stack", 6) == 0 ? 6
                : strcmp(path, "[heap]") == 0 ? 5
                : strcmp(path, program) == 0 ? 0
                : strstr(path, "libLLVM") != NULL ? 1
                : strstr(path, "_dri.so") != NULL || strstr(path, "libgallium") != NULL || strstr(path, "libGL") != NULL || strstr(path, "libglapi") != NULL ? 2
                : strstr(path, "libraylib") != NULL ? 3
                : strstr(path, "e_sqlite3") != NULL ? 4
                : 7;
        } else if (sscanf(line, "Rss: %lld", &value) == 1) {
            kb[group] += value;
        }
    }
    fclose(f);
    int used = snprintf(out, size, "rss-groups=");
    for (int i = 0; i < 8 && used > 0 && (size_t)used < size; i++) {
        used += snprintf(out + used, size - used, "%s%s:%.1f", i == 0 ? "" : "/", names[i], kb[i] / 1024.0);
    }
}

/* Looks a function up in the library; a missing one ends the program with a message. */
static void *find(void *library, const char *name)
{
    void *f = dlsym(library, name);
    if (f == NULL) {
        fprintf(stderr, "bare_window: %s is not in the library\n", name);
        exit(1);
    }
    return f;
}

int main(int argc, char **argv)
{
    const char *given = getenv("SINKBALL_LAUNCH_TIMESTAMP");
    long long launch = given != NULL ? atoll(given) : now_ns();
    if (argc != 2) {
        fprintf(stderr, "usage: bare_window PATH/libraylib.so\n");
        return 2;
    }

    void *raylib = dlopen(argv[1], RTLD_NOW | RTLD_LOCAL);
    if (raylib == NULL) {
        fprintf(stderr, "bare_window: %s\n", dlerror());
        return 1;
    }
    *(void **)&SetTraceLogLevel = find(raylib, "SetTraceLogLevel");
    *(void **)&SetConfigFlags = find(raylib, "SetConfigFlags");
    *(void **)&InitWindow = find(raylib, "InitWindow");
    *(void **)&SetTargetFPS = find(raylib, "SetTargetFPS");
    *(void **)&BeginDrawing = find(raylib, "BeginDrawing");
    *(void **)&ClearBackground = find(raylib, "ClearBackground");
    *(void **)&EndDrawing = find(raylib, "EndDrawing");
    *(void **)&CloseWindow = find(raylib, "CloseWindow");

    SetTraceLogLevel(LOG_WARNING);
    SetConfigFlags(FLAG_VSYNC_HINT | FLAG_WINDOW_RESIZABLE);
    InitWindow(540, 960, "Sinkball");
    double window_ms = (now_ns() - launch) / 1e6;
    SetTargetFPS(60);
    BeginDrawing();
    ClearBackground((Color){ 220, 238, 251, 255 });
    EndDrawing();
    double frame_ms = (now_ns() - launch) / 1e6;
    double anon = status_mb("RssAnon");
    double file = status_mb("RssFile");
    char groups[512];
    resident_groups(groups, sizeof groups);
    CloseWindow();

    printf("probe window-ms=%.1f first-frame-ms=%.1f\n", window_ms, frame_ms);
    printf("probe peak-memory-mb=%.1f rssanon-mb=%.1f rssfile-mb=%.1f\n", status_mb("VmHWM"), anon, file);
    printf("probe %s\n", groups);
    return 0;
}
