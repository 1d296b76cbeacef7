#!/usr/bin/env bash
# Builds everything once in Release and runs the test projects side by side; the last line is "tests: N passed, N failed".
set -u
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
# Render tests draw through Mesa's software OpenGL without a display.
export SDL_VIDEODRIVER="${SDL_VIDEODRIVER:-offscreen}"
# The runtime's tier-1 recompile with dynamic PGO of the header parser can take gigabytes of native memory for
# seconds; three test hosts doing that at once have been killed for memory. The suite tests behaviour, not the JIT.
export DOTNET_TieredPGO="${DOTNET_TieredPGO:-0}"

results="$(mktemp -d)"
trap 'rm -rf "$results"' EXIT

if ! dotnet build EcgTrainer.slnx -c Release > "$results/build.log" 2>&1; then
  grep -E " error |error\(s\)|Build FAILED" "$results/build.log" | sort -u | head -n 40
  echo "build failed"
  echo "tests: 0 passed, 1 failed"
  exit 1
fi
grep -E "Warn|Error\(s\)|Time Elapsed" "$results/build.log" | tail -n 3

# The projects share no files or statics, so they run at once; each one's output is printed whole when all are done.
# A render test process holds one game at a time, so its longest class runs in a process of its own beside the rest.
run() {
  local name="$1" proj="$2"
  shift 2
  names+=("$name")
  (
    dotnet test "$proj" -c Release --no-build --logger "trx;LogFileName=$name.trx" --results-directory "$results" "$@" \
      > "$results/$name.out" 2>&1
    echo $? > "$results/$name.code"
  ) &
}
names=()
long_render="FullyQualifiedName~EcgTrainer.RenderTests.ProgressScreensTests"
for proj in tests/*/*.csproj; do
  name="$(basename "$proj" .csproj)"
  if [ "$name" = EcgTrainer.RenderTests ]; then
    run "$name" "$proj" --filter "${long_render/\~/!~}"
    run "$name.Progress" "$proj" --filter "$long_render"
  else
    run "$name" "$proj"
  fi
done
# The format check needs no build either.
dotnet format whitespace EcgTrainer.slnx --verify-no-changes > "$results/format.log" 2>&1 &
format_pid=$!
wait $format_pid
format_code=$?
wait

passed=0
failed=0
status=0
for name in "${names[@]}"; do
  echo "== $name"
  tail -n 40 "$results/$name.out"
  code=$(cat "$results/$name.code" 2>/dev/null || echo 1)
  trx="$results/$name.trx"
  if [ -f "$trx" ]; then
    p=$(grep -o 'passed="[0-9]*"' "$trx" | head -n 1 | grep -o '[0-9]*')
    f=$(grep -o 'failed="[0-9]*"' "$trx" | head -n 1 | grep -o '[0-9]*')
    passed=$((passed + ${p:-0}))
    failed=$((failed + ${f:-0}))
    if [ "$code" -ne 0 ] && [ "${f:-0}" -eq 0 ]; then failed=$((failed + 1)); fi
  else
    echo "$name produced no results"
    failed=$((failed + 1))
  fi
  [ "$code" -ne 0 ] && status=1
done

# The code's layout follows .editorconfig; a file that does not counts as a failure.
echo "== format"
if [ "$format_code" -eq 0 ]; then
  echo "format: ok"
else
  grep -E "error" "$results/format.log" | head -n 20
  echo "format: files need 'dotnet format whitespace EcgTrainer.slnx'"
  failed=$((failed + 1))
fi

[ "$failed" -ne 0 ] && status=1
echo "tests: $passed passed, $failed failed"
exit $status
