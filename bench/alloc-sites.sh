#!/usr/bin/env bash
# Usage: bench/alloc-sites.sh union|league [SEED] [DEPTH]
# Traces a bench match with the runtime's sampled allocation events and prints where the frames after the warm-up
# allocate, as stacks. KEEP_TRACE=FILE keeps the trace; `Gainline.Bench alloc-sites FILE` reads it again.
# Needs dotnet-trace (`dotnet tool install -g dotnet-trace`).
set -euo pipefail
rules="${1:-union}"; seed="${2:-1}"; depth="${3:-8}"
here="$(cd "$(dirname "$0")" && pwd)"
trace_tool="$(command -v dotnet-trace || echo "$HOME/.dotnet/tools/dotnet-trace")"
[ -x "$trace_tool" ] || { echo "dotnet-trace not found: dotnet tool install -g dotnet-trace" >&2; exit 2; }
dotnet build "$here/Gainline.Bench" -c Release -v q -nologo >/dev/null
bin="$here/Gainline.Bench/bin/Release/net10.0"
out="$(mktemp -d)"; trap 'rm -rf "$out"' EXIT
trace="${KEEP_TRACE:-$out/match.nettrace}"
cd "$bin"
# GC (0x1), sampled object allocations (0x200000) and type names (0x80000, 0x1000000), with stacks; the frame marks cut them.
GAINLINE_BENCH_SEED="$seed" "$trace_tool" collect -o "$trace" \
  --providers "Microsoft-Windows-DotNETRuntime:0x1280001:5,Gainline-Bench" -- ./Gainline.Bench "match-$rules" >"$out/run.txt" 2>&1 || true
grep "^match-" "$out/run.txt" || tail -5 "$out/run.txt"
./Gainline.Bench alloc-sites "$trace" --depth "$depth"
